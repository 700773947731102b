namespace Tunnelgeist;

/// <summary>
/// The HUD side of the level controller: health with its heartbeat levels, damage, healing and death;
/// the flashlight battery; the EMF reader's five lights; the face cam that blinks, talks, thinks and
/// looks scared with the character's speech; and the spirit box's words and answer buttons.
/// </summary>
public partial class gameplayCanvas
{
    /// <summary>Damages the player; <paramref name="red"/> flashes the red overlay, <paramref name="collapse"/> lets a killing blow knock the player down.</summary>
    public void hurt(float damage, bool red, bool collapse)
    {
        // health comes next.
    }

    public void heal(float amount)
    {
        // health comes next.
    }

    /// <summary>Sets health, redraws the bar, moves the heartbeat levels and, at zero, lets the player die.</summary>
    public void setHp(float hp)
    {
        // health comes next.
    }

    public void drainFlBattery(float drain)
    {
        // the battery bar comes next.
    }

    public void rechargeFlBattery(float amount)
    {
        // the battery bar comes next.
    }

    public void setFlBattery(float charge)
    {
        // the battery bar comes next.
    }

    /// <summary>An EMF source at <paramref name="distance"/> units, <paramref name="direction"/> (0 to 1) on screen, pulls the reading toward itself.</summary>
    public void updateEMFbar(float distance, float direction)
    {
        // the EMF lights come next.
    }

    /// <summary>A spirit (or Viz's spirit, <paramref name="may"/>) reports whether it is detected.</summary>
    public void detectSpirit(bool detected, spirit? spiritScript, bool may, maySpirit? maySpiritScript)
    {
        // the spirit talk comes next.
    }

    /// <summary>The spirit box carried a voice: the talking spirit shows its next word.</summary>
    public virtual void spiritVoice()
    {
        // the spirit talk comes next.
    }

    public void spiritWord(string word)
    {
        // the spirit talk comes next.
    }

    public void spiritWordExpire()
    {
        // the spirit talk comes next.
    }

    public void showChoice(int n, string text)
    {
        // the spirit talk comes next.
    }

    public void hideChoices()
    {
        // the spirit talk comes next.
    }

    public void makeChoice(int n)
    {
        // the spirit talk comes next.
    }

    /// <summary>Shows face <paramref name="faceN"/> from <paramref name="speakStart"/> to <paramref name="speakEnd"/> seconds from now.</summary>
    public virtual void speakZevod(int faceN, float speakStart, float speakEnd)
    {
        // the face cam comes next.
    }

    public void zevodFaceTime(float start, float end)
    {
        // the face cam comes next.
    }

    public void showZevodFace()
    {
        // the face cam comes next.
    }

    public void hideZevodFace()
    {
        // the face cam comes next.
    }

    public void setZevodFace(int faceN)
    {
        // the face cam comes next.
    }

    public void eyesClose()
    {
        // the face cam comes next.
    }

    public void eyesOpen()
    {
        // the face cam comes next.
    }

    public void mouthOpen()
    {
        // the face cam comes next.
    }

    public void mouthClose()
    {
        // the face cam comes next.
    }

    public void hideFaceCam()
    {
        // the face cam comes next.
    }
}
