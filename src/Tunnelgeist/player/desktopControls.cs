using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Input;

namespace Tunnelgeist;

/// <summary>
/// The keyboard beside the fingers, on the player's body: W A S D or the arrow keys walk as the body
/// faces and Shift runs, through the player's navigation agent; letting them go stops the player in
/// place, and so does a gate that closes on a walk by the keys. E uses what lies under the middle of
/// the view within reach. 1, 2 and 3 switch the ghost camera, the spirit box and the flashlight as
/// their buttons on the HUD do, and only when those buttons could be pressed: no popup over them and
/// the tool owned. Every rule of the taps and the buttons holds (<c>pressAllowed</c>,
/// <c>buttonAllowed</c>).
/// </summary>
public class desktopControls : Behaviour
{
    private playerController player = null!;

    protected override void Start() => player = Node.Require<playerController>();

    protected override void Update()
    {
        var input = Input;
        var gm = gameManager.instance;
        Walk(input, gm);
        if (input.WasKeyPressed(Key.E))
        {
            player.useAtCentre();
        }

        var hud = gm.canvasScript;
        if (hud == null || gm.playerIsMenu)
        {
            return;
        }

        if (input.WasKeyPressed(Key.D1))
        {
            hud.ghostCamToggle();
        }

        if (input.WasKeyPressed(Key.D2) && gm.hasSpiritBox)
        {
            hud.spiritBoxToggle();
        }

        if (input.WasKeyPressed(Key.D3) && gm.hasFlashlight)
        {
            hud.flashlightToggle();
        }
    }

    /// <summary>The walking keys: a direction relative to the body, or a stop when they are let go.</summary>
    private void Walk(InputState input, gameManager gm)
    {
        var direction = Vector2.Zero;
        if (input.IsKeyDown(Key.W) || input.IsKeyDown(Key.Up))
        {
            direction.Y += 1f;
        }

        if (input.IsKeyDown(Key.S) || input.IsKeyDown(Key.Down))
        {
            direction.Y -= 1f;
        }

        if (input.IsKeyDown(Key.D) || input.IsKeyDown(Key.Right))
        {
            direction.X += 1f;
        }

        if (input.IsKeyDown(Key.A) || input.IsKeyDown(Key.Left))
        {
            direction.X -= 1f;
        }

        if (gm.pressAllowed && direction != Vector2.Zero)
        {
            player.keyWalk(direction, input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift));
        }
        else
        {
            // Let go, or the gate closed (a popup, the pause, death): the player stops where the body is,
            // as a popup stops it, instead of walking on to the point the keys held ahead.
            player.keyStop();
        }
    }
}
