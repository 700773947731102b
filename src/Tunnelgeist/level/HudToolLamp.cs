using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist;

/// <summary>Which hand tool a HUD button switches.</summary>
public enum HudTool
{
    GhostCamera,
    SpiritBox,
    Flashlight,
}

/// <summary>A tool button shows whether its tool is on: a lit face, a caption of another colour and a small lamp.</summary>
public sealed class HudToolLamp : Behaviour
{
    public HudTool Tool { get; set; }

    public Button Button { get; set; } = null!;

    public Label Caption { get; set; } = null!;

    public SceneObject Lamp { get; set; } = null!;

    /// <summary>The button's face while its tool is off and while it is on.</summary>
    public Color FaceOff { get; set; }

    public Color FaceOn { get; set; }

    /// <summary>The caption's colour while its tool is off and while it is on.</summary>
    public Color CaptionOff { get; set; }

    public Color CaptionOn { get; set; }

    private int _state = -1;

    protected override void Update()
    {
        var gm = gameManager.instance;
        if (gm == null)
        {
            return;
        }

        bool on = Tool switch
        {
            HudTool.GhostCamera => gm.ghostCamOn,
            HudTool.SpiritBox => gm.spiritBoxOn,
            _ => gm.flashlightOn,
        };
        int state = on ? 1 : 0;
        if (state == _state)
        {
            return;
        }

        _state = state;
        Button.Color = on ? FaceOn : FaceOff;
        Caption.Color = on ? CaptionOn : CaptionOff;
        Lamp.SetActive(on);
    }
}
