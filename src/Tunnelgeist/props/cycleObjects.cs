using Tunnelgeist.Engine;

namespace Tunnelgeist;

/// <summary>
/// An object cycler: every <see cref="timeLimit"/> seconds the object shown is switched off and the next
/// one (after the last, the first again) switched on; a cycler of one object switches it off and on.
/// </summary>
public class cycleObjects : Behaviour
{
    /// <summary>The objects shown in turn.</summary>
    public SceneObject[] objects = [];

    /// <summary>Seconds each object is shown.</summary>
    public float timeLimit = 1f;

    private float waitTime;
    private int objN;

    /// <summary>The object shown now, by index.</summary>
    public int shownN => objN;

    protected override void Update()
    {
        if (waitTime < timeLimit)
        {
            waitTime += Time.DeltaTime;
            return;
        }

        waitTime = 0f;
        if (objects.Length == 0)
        {
            return;
        }

        objects[objN].SetActive(false);
        objN = (objN + 1) % objects.Length;
        objects[objN].SetActive(true);
    }
}
