using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.UI;

namespace Tunnelgeist;

/// <summary>
/// The HUD side of the level controller: health with its heartbeat levels, damage, healing and death;
/// the flashlight battery; the EMF reader's five lights; the face cam that blinks, talks, thinks and
/// looks scared with the character's speech; and the spirit box's words and answer buttons.
/// </summary>
public partial class gameplayCanvas
{
    /// <summary>The face animators' eye and mouth states of each character: eyes closing, opening, mouth open, closed.</summary>
    private static readonly string[][] faceStates =
    [
        ["faceZevod_eyesClose", "faceZevod_eyesOpen", "faceZevod_mouthOpen", "faceZevod_mouthClosed"],
        ["faceVazo_eyesClose", "faceVazo_eyesOpen", "faceVazo_mouthOpen", "faceVazo_mouthClosed"],
    ];

    /// <summary>Above this reading light n is lit.</summary>
    private static readonly float[] emfSteady = [0.01f, 0.1f, 0.2f, 0.4f, 0.9f];

    /// <summary>Above this reading light n flickers (lit 4 frames in 10).</summary>
    private static readonly float[] emfFlicker = [0.005f, 0.05f, 0.15f, 0.3f, 0.65f];

    /// <summary>Damages the player; <paramref name="red"/> flashes the red overlay, <paramref name="collapse"/> lets a killing blow knock the player down.</summary>
    public void hurt(float damage, bool red, bool collapse)
    {
        var gm = gameManager.instance;
        if (!gm.canHurt || !playerAlive())
        {
            return;
        }

        timeSinceDamage = 0f;
        setHp(gm.hp - damage);
        if (red)
        {
            fadeRedAnim.Play("fadeAnim_in");
        }

        if (collapse && !gm.playerScript.alive)
        {
            gm.playerScript.collapse();
        }
    }

    public void heal(float amount) => setHp(gameManager.instance.hp + amount);

    /// <summary>
    /// Sets health (clamped to 0…max) while the player lives, fills the health bar from the bottom, moves
    /// the heartbeat levels (down through several in one call, up by at most one) and, at zero, lets the
    /// player die: the death line, popups closed, the player stopped, the fade at 3 s and the game over at 5 s.
    /// </summary>
    public void setHp(float hp)
    {
        if (!playerAlive())
        {
            return;
        }

        var gm = gameManager.instance;
        gm.hp = Math.Clamp(hp, 0f, gm.maxHp);
        float ratio = gm.hp / gm.maxHp;
        var back = healthBarBack.Size;
        healthBarFill.Size = new Vector2(back.X, ratio * back.Y);

        var sound = soundManager.sound;
        if (gm.hpEventN < 1)
        {
            if (ratio < 1f)
            {
                sound.playHeartbeat(Heartbeat.Slow, MixerGroup.Music);
                sound.heartFullVol = 0.2f;
                sound.speak(VoiceLine.FirstHurt, Face.Talk, 2f, 2);
                gm.hpEventN++;
            }
        }
        else if (ratio >= 1f && gm.hpEventN == 1)
        {
            sound.stopHeartbeat();
            gm.hpEventN--;
        }

        heartStep(gm, ratio, 2, 0.8f, 0.4f, 0.2f);
        heartStep(gm, ratio, 3, 0.6f, 0.6f, 0.4f);

        if (gm.hpEventN < 4)
        {
            if (ratio < 0.4f)
            {
                sound.playHeartbeat(Heartbeat.Fast, MixerGroup.Music);
                sound.heartFullVol = 0.8f;
                gm.hpEventN++;
            }
        }
        else if (ratio > 0.4f && gm.hpEventN == 4)
        {
            sound.playHeartbeat(Heartbeat.Slow, MixerGroup.Music);
            sound.heartFullVol = 0.6f;
            gm.hpEventN--;
        }

        if (gm.hpEventN < 5)
        {
            if (ratio < 0.2f)
            {
                sound.heartFullVol = 1f;
                gm.hpEventN++;
            }
        }
        else if (ratio > 0.2f)
        {
            sound.heartFullVol = 0.8f;
            gm.hpEventN--;
        }

        if (gm.hp <= 0f)
        {
            die(gm);
        }
    }

    public void drainFlBattery(float drain) => setFlBattery(gameManager.instance.flBattery - drain);

    public void rechargeFlBattery(float amount) => setFlBattery(gameManager.instance.flBattery + amount);

    /// <summary>Sets the battery (clamped to 0…max) while the player lives and fills its bar from the left.</summary>
    public void setFlBattery(float charge)
    {
        if (!playerAlive())
        {
            return;
        }

        var gm = gameManager.instance;
        gm.flBattery = Math.Clamp(charge, 0f, gm.maxFlBattery);
        var back = batteryBarBack.Size;
        batteryBarFill.Size = new Vector2(gm.flBattery / gm.maxFlBattery * back.X, back.Y);
    }

    /// <summary>
    /// An EMF source at <paramref name="distance"/> units, <paramref name="direction"/> (0 to 1) on screen,
    /// pulls the reading toward itself: the distance wanders by smooth noise, is held to 8…19 units, and
    /// gives 1 at 8 units and 1/12 at 19, times the direction. Without the EMF reader there is no
    /// reading: the power stays 0, so that nothing the reader alone detects can be found without it.
    /// </summary>
    public virtual void updateEMFbar(float distance, float direction)
    {
        if (!gameManager.instance.hasEMF)
        {
            emfPower = 0f;
            return;
        }

        float wandering = distance + (5f * Noise.Perlin(Time.Elapsed * 3f, 0f));
        float target = (20f - Math.Clamp(wandering, 8f, 19f)) / 12f * direction;
        emfActive = true;
        emfPower += (target - emfPower) * Math.Clamp(Time.DeltaTime * 10f, 0f, 1f);
    }

    /// <summary>A spirit (or Viz's spirit, <paramref name="may"/>) reports whether it is detected.</summary>
    public void detectSpirit(bool detected, spirit? spiritScript, bool may, maySpirit? maySpiritScript)
    {
        mayDetected = may;
        spiritDetected = detected;
        if (!detected)
        {
            return;
        }

        if (may)
        {
            currentSpiritMay = maySpiritScript!;
            spiritN = 4;
        }
        else
        {
            currentSpirit = spiritScript!;
            spiritN = spiritScript!.spiritN;
        }
    }

    /// <summary>The spirit box carried a voice: the talking spirit shows its next word.</summary>
    public virtual void spiritVoice()
    {
        if (!spiritTalking)
        {
            return;
        }

        if (mayDetected)
        {
            currentSpiritMay.spiritVoice();
        }
        else
        {
            currentSpirit.spiritVoice();
        }
    }

    /// <summary>Shows one spoken word at one of the word's places, until just before the next burst.</summary>
    public void spiritWord(string word)
    {
        var place = spiritVoicePos[Random.Range(0, spiritVoicePos.Length)].Get<UIElement>();
        if (place == null)
        {
            Runtime.ContentError("gameplayCanvas.spiritWord: the places of the spirit word need an interface element each.");
            return;
        }

        spiritVoiceTxt.AnchorMin = place.AnchorMin;
        spiritVoiceTxt.AnchorMax = place.AnchorMax;
        spiritVoiceTxt.Pivot = place.Pivot;
        spiritVoiceTxt.Position = place.Position;
        spiritVoiceTxt.Text = word;
        spiritVoiceTxt.Node.SetActive(true);
        Invoke(nameof(spiritWordExpire), spiritSndWait - 0.1f);
    }

    /// <summary>Hides the spirit word.</summary>
    public void spiritWordExpire() => spiritVoiceTxt.Node.SetActive(false);

    public void showChoice(int n, string text)
    {
        choicesTxt[n].Text = text;
        btnChoices[n].SetActive(true);
    }

    public void hideChoices()
    {
        for (int i = 0; i < btnChoices.Length; i++)
        {
            btnChoices[i].SetActive(false);
        }
    }

    /// <summary>An answer button: passes the answer to the detected spirit; nothing when none is detected or the button shows no choice.</summary>
    public void makeChoice(int choice)
    {
        if (!spiritDetected || (uint)choice >= (uint)btnChoices.Length || !btnChoices[choice].ActiveSelf)
        {
            return;
        }

        hideChoices();
        if (mayDetected)
        {
            currentSpiritMay.makeChoice(choice);
        }
        else
        {
            currentSpirit.makeChoice(choice);
        }
    }

    /// <summary>Shows face <paramref name="faceN"/> (<see cref="Face"/>) from <paramref name="speakStart"/> to <paramref name="speakEnd"/> seconds from now.</summary>
    public virtual void speakZevod(int faceN, float speakStart, float speakEnd)
    {
        faceAnimN = faceN;
        zevodFaceTime(speakStart, speakEnd);
    }

    public void zevodFaceTime(float start, float end)
    {
        Invoke(nameof(showZevodFace), start);
        Invoke(nameof(hideZevodFace), end);
    }

    public void showZevodFace() => setZevodFace(faceAnimN);

    public void hideZevodFace() => setZevodFace(Face.Idle);

    /// <summary>Idle with the mouth shut, talking, thinking with the mouth shut, scared with the mouth open (<see cref="Face"/>); other values clear the face.</summary>
    public void setZevodFace(int faceN)
    {
        var face = faceAnims[gameManager.instance.playerN];
        face.SetBool("idle", false);
        face.SetBool("talk", false);
        face.SetBool("think", false);
        face.SetBool("scared", false);
        switch (faceN)
        {
            case Face.Idle:
                face.SetBool("idle", true);
                mouthClose();
                break;
            case Face.Talk:
                face.SetBool("talk", true);
                mouthOpen();
                break;
            case Face.Think:
                face.SetBool("think", true);
                mouthClose();
                break;
            case Face.Scared:
                face.SetBool("scared", true);
                mouthOpen();
                break;
        }
    }

    public void eyesClose() => playFace(0, 2);

    public void eyesOpen() => playFace(1, 2);

    public void mouthOpen() => playFace(2, 1);

    public void mouthClose() => playFace(3, 1);

    /// <summary>The face cam's picture drops out for 0.02 s.</summary>
    public void hideFaceCam()
    {
        faceCam.SetActive(false);
        faceCamWait = 0.02f;
        faceCamHidden = true;
    }

    /// <summary>Each frame: the face cam comes back, the eyes blink, the EMF lights decay and flicker, the spirit box bursts and health regenerates.</summary>
    protected override void Update()
    {
        var gm = gameManager.instance;
        float dt = Time.DeltaTime;

        if (faceCamHidden)
        {
            faceCamWait -= dt;
            if (faceCamWait <= 0f)
            {
                faceCam.SetActive(true);
                faceCamHidden = false;
            }
        }

        blinkWait -= dt;
        if (blinkWait <= 0f)
        {
            blinkWait = Random.Range(2f, 10f);
            eyesClose();
            Invoke(nameof(eyesOpen), 0.1f);
        }

        if (gm.hasEMF && emfActive)
        {
            emfPower -= 0.1f * dt;
            if (emfPower < 0f)
            {
                emfPower = 0f;
                emfActive = false;
            }

            if (gm.pressAllowed)
            {
                for (int n = 0; n < 5; n++)
                {
                    updateEmfLight(n, emfPower, emfSteady[n], emfFlicker[n]);
                }
            }
        }

        if (gm.spiritBoxOn)
        {
            spiritSndWait -= dt;
            if (spiritSndWait <= 0f)
            {
                spiritSndWait = Random.Range(2f, 3f);
                if (spiritTalking && spiritDetected)
                {
                    soundManager.sound.playSpirit(emfPower, 1f, spiritN);
                }
                else
                {
                    soundManager.sound.playSpirit(0f, 1f, 0);
                }
            }
        }

        timeSinceDamage += dt;
        if (timeSinceDamage > 5f && gm.hp < gm.maxHp && playerAlive())
        {
            hpRechargeWait += dt;
            if (hpRechargeWait >= 0.25f)
            {
                hpRechargeWait = 0f;
                heal(gm.maxHp / 100f);
            }
        }
    }

    /// <summary>Light <paramref name="n"/> is lit above its steady threshold, and 4 frames in 10 above its flicker threshold.</summary>
    public void updateEmfLight(int n, float power, float steady, float flicker)
    {
        bool lit = power > steady || (power > flicker && Random.Range(0, 10) >= 6);
        setEmfLight(n, lit);
    }

    /// <summary>Swaps light <paramref name="n"/>'s unlit and lit pictures when its state changes.</summary>
    public void setEmfLight(int n, bool lit)
    {
        if (lit == emfLightIsOn[n])
        {
            return;
        }

        emfLightOn[n].SetActive(lit);
        emfLightOff[n].SetActive(!lit);
        emfLightIsOn[n] = lit;
    }

    /// <summary>True while the player controller exists and the player is alive.</summary>
    private static bool playerAlive()
    {
        var player = gameManager.instance.playerScript;
        return player != null && !player.IsDestroyed && player.alive;
    }

    /// <summary>One of the middle heartbeat levels: only the volume changes.</summary>
    private static void heartStep(gameManager gm, float ratio, int level, float threshold, float downVolume, float upVolume)
    {
        if (gm.hpEventN < level)
        {
            if (ratio < threshold)
            {
                soundManager.sound.heartFullVol = downVolume;
                gm.hpEventN++;
            }
        }
        else if (ratio > threshold && gm.hpEventN == level)
        {
            soundManager.sound.heartFullVol = upVolume;
            gm.hpEventN--;
        }
    }

    private void die(gameManager gm)
    {
        // The last sound of a dying player is the first of the pain cries.
        soundManager.sound.speak(VoiceLine.PainUgh, Face.Talk, 2f, 3);
        soundManager.sound.stopHeartbeat();
        closePopups();
        gm.playerScript.alive = false;
        gm.pressAllowed = false;
        stopInPlace();
        Invoke(nameof(fade), 3f);
        Invoke(nameof(gameOver), 5f);
    }

    /// <summary>
    /// Plays the current character's face state (eyes on layer 2, mouth on layer 1) from its start, with
    /// the picture's drop-out; behind an open popup the picture stays, dimmed like the rest of the screen,
    /// so that nothing flickers behind a question.
    /// </summary>
    private void playFace(int state, int layer)
    {
        if (!gameManager.instance.playerIsMenu)
        {
            hideFaceCam();
        }

        int playerN = gameManager.instance.playerN;
        if (playerN is 0 or 1)
        {
            faceAnims[playerN].Play(faceStates[playerN][state], layer, 0f);
        }
    }
}
