using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Rendering;

namespace Tunnelgeist;

/// <summary>The title screen's way into play: a new game through the intro story, continue, and the checkpoint passwords.</summary>
public partial class titleCanvas
{
    /// <summary>Events of the story (<see cref="timedEvent"/>) that change more than the text.</summary>
    public const int questionEvent = 38;
    public const int lastEvent = 40;

    /// <summary>Volume of the car's swerve and crash under the narration.</summary>
    public const float carVolume = 0.2f;

    /// <summary>Shots of the story's camera operator.</summary>
    private const int openingShot = 0;
    private const int demonsShot = 1;
    private const int cultsShot = 2;
    private const int roadShot = 3;
    private const int crashShot = 4;
    private const int narratorShot = 5;

    private const string blank = " ";

    /// <summary>Starts a new game toward <paramref name="sceneName"/>: the screen fades and the story begins a second later. A tap while the story is already on its way does nothing.</summary>
    public void startGame(string sceneName)
    {
        if (IsInvoking(nameof(beginSewerStory)))
        {
            return;
        }

        Screen.Sleep = ScreenSleep.NeverSleep;
        this.sceneName = sceneName;
        fadeOut();
        Invoke(nameof(beginSewerStory), storyDelay);
    }

    /// <summary>Starts the narration, and with it the story clock, and hides the menu.</summary>
    public void beginSewerStory()
    {
        var sound = soundManager.sound;
        sound.canvasTitle = this;
        sound.playSFX(Sfx.IntroNarration, true, 1f, MixerGroup.Effects, 1f);
        titleUI.SetActive(false);
        tmpStory.Text = "There are many stories here in the moonlight tunnel...";
    }

    /// <summary>Story event <paramref name="eventN"/>; numbers the story does not have do nothing.</summary>
    public virtual void timedEvent(int eventN)
    {
        switch (eventN)
        {
            case 0:
                fadeIn();
                camOpScript.cameraShot(openingShot);
                btnImpatient.SetActive(true);
                break;
            case 1:
                tmpStory.Text = "Anyone who has ever dared to enter this tunnel has been approached by...";
                fadeOut();
                break;
            case 2:
                camOpScript.cameraShot(demonsShot);
                fadeIn();
                break;
            case 3:
                tmpStory.Text = "DEMONS";
                setSlide(0, true);
                break;
            case 4:
                tmpStory.Text = blank;
                setSlide(0, false);
                setSlide(1, true);
                break;
            case 5:
                setSlide(1, false);
                camOpScript.cameraShot(cultsShot);
                tmpStory.Text = blank;
                tmpStoryLow.Text = "...and strange cults who lurk in the darkness...";
                break;
            case 6:
                fadeOut();
                break;
            case 7:
                tmpStory.Text = "Back in 1915, a young girl named Viz,";
                tmpStoryLow.Text = blank;
                break;
            case 8:
                setSlide(2, true);
                showStory();
                break;
            case 9:
                tmpStory.Text = "who was only 7 years old";
                break;
            case 10:
                tmpStory.Text = "got lost in these tunnels...";
                break;
            case 11:
                hideStory();
                tmpStory.Text = blank;
                tmpStoryLow.Text = "She was reported as \"missing\" and was never found.";
                break;
            case 12:
                setSlide(2, false);
                setSlide(3, true);
                showStory();
                break;
            case 13:
                hideStory();
                tmpStory.Text = "to this day, people claim to hear a young girl";
                tmpStoryLow.Text = blank;
                break;
            case 14:
                tmpStory.Text = "laughing,";
                break;
            case 15:
                tmpStory.Text = "have heard footsteps around them,";
                break;
            case 16:
                tmpStory.Text = "and have had items taken from them.";
                break;
            case 17:
                tmpStory.Text = blank;
                break;
            case 18:
                tmpStoryHigh.Text = "Another story happened back in 1984";
                tmpStory.Text = blank;
                break;
            case 19:
                setSlide(3, false);
                camOpScript.cameraShot(roadShot);
                fadeIn();
                break;
            case 20:
                tmpStoryHigh.Text = "A family was going on their annual road trip and they were driving above the tunnels...";
                break;
            case 21:
                fadeOut();
                tmpStoryHigh.Text = blank;
                tmpStory.Text = "The road was icy and they began to swerve.";
                carSound(Sfx.CarSwerve);
                break;
            case 22:
                carSound(Sfx.CarCrash);
                break;
            case 23:
                tmpStoryHigh.Text = "They ended up hitting a tree and there were no survivors";
                tmpStory.Text = blank;
                camOpScript.cameraShot(crashShot);
                fadeIn();
                break;
            case 24:
                tmpStoryHigh.Text = "It is believed that the entire family haunts these tunnels";
                break;
            case 25:
                fadeOut();
                break;
            case 26:
                setSlide(3, false);
                setSlide(4, true);
                showStory();
                break;
            case 27:
                tmpStoryHigh.Text = "because there are no areas to get out of the harsh weather";
                break;
            case 28:
                hideStory();
                break;
            case 29:
                tmpStoryHigh.Text = blank;
                tmpStory.Text = "within miles.";
                break;
            case 31:
                setSlide(4, false);
                tmpStory.Text = "our goal on this exploration";
                btnImpatient.SetActive(false);
                btnSkip.SetActive(false);
                break;
            case 32:
                camOpScript.cameraShot(narratorShot);
                fadeIn();
                break;
            case 33:
                camOpScript.faceTalk();
                tmpStory.Text = "is to find all 5 spirits";
                break;
            case 34:
                tmpStory.Text = "and communicate with them";
                break;
            case 35:
                camOpScript.faceThink();
                tmpStory.Text = "possibly helping them move on";
                break;
            case 36:
                tmpStory.Text = "with their unfinished business.";
                break;
            case 37:
                tmpStory.Text = "Are You Ready To Explore?";
                break;
            case questionEvent:
                soundManager.sound.pauseStory();
                btnYes.SetActive(true);
                btnNo.SetActive(true);
                break;
            case 39:
                tmpStory.Text = blank;
                fadeOut();
                break;
            case lastEvent:
                loadScene();
                break;
        }
    }

    /// <summary>Shows the button that asks to be sure before skipping.</summary>
    public void requestSkip() => btnSkip.SetActive(true);

    /// <summary>Fires the story's events up to the last part at once, silently, and moves the narration there.</summary>
    public void confirmSkip() => soundManager.sound.skipToEvent(skipTargetEvent);

    /// <summary>
    /// The answer to "Are You Ready To Explore?": yes lets the narration run on into the level with a
    /// fresh record saved (the extras stay); no starts the title screen again with nothing cleared or saved.
    /// </summary>
    public void readyToBegin(bool yes)
    {
        btnYes.SetActive(false);
        btnNo.SetActive(false);
        var sound = soundManager.sound;
        if (yes)
        {
            tmpStory.Text = blank;
            sound.resumeStory();
            var gm = gameManager.instance;
            gm.clearData();
            gm.savePlayerData();
        }
        else
        {
            sound.timedEventsN = 0;
            sound.timedEvents = false;
            Scenes.Reload();
        }
    }

    /// <summary>
    /// Continues the saved game: saved once more, the unsaved state back to the start of a level, and a
    /// second later the gun shop once it has been reached, else the sewer. A level number other than
    /// the 0 that the game stores goes to the sewer too.
    /// </summary>
    public void continueGame()
    {
        if (IsInvoking(nameof(loadScene)))
        {
            return;
        }

        Screen.Sleep = ScreenSleep.NeverSleep;
        var gm = gameManager.instance;
        gm.savePlayerData();
        fadeOut();
        gm.spawnPointN = 0;
        gm.prevLocationN = 0;
        gm.recentLocationN = 0;
        gm.ghostCamOn = false;
        gm.spiritBoxOn = false;
        sceneName = gm.levelN == 0 && gm.gunshopEvents[0] ? gunshopScene : sewerScene;
        Invoke(nameof(loadScene), loadDelay);
    }

    /// <summary>The password box's text.</summary>
    public void setPassword(string text) => secretPassword = text;

    /// <summary>Puts the story where the typed checkpoint password says and continues there; a password that matches none does nothing.</summary>
    public void confirmPassword()
    {
        Screen.Sleep = ScreenSleep.NeverSleep;
        var row = checkpointPasswords.find(secretPassword);
        if (row == null)
        {
            return;
        }

        row.apply(gameManager.instance);
        continueGame();
    }

    /// <summary>Shows or hides slide <paramref name="num"/> of the slides of <see cref="sceneName"/>; a slide the list lacks is skipped.</summary>
    public void setSlide(int num, bool on)
    {
        var slides = slidesOf(sceneName);
        if (slides != null && num >= 0 && num < slides.Count)
        {
            slides[num].SetActive(on);
        }
    }

    public void loadScene() => Scenes.Load(sceneName);

    private List<SceneObject>? slidesOf(string level) => level switch
    {
        sewerScene => sewerSlides,
        houseScene => houseSlides,
        bunkerScene => bunkerSlides,
        hospitalScene => hospitalSlides,
        storeScene => storeSlides,
        gunshopScene => gunshopSlides,
        barScene => barSlides,
        industrialScene => industrialSlides,
        churchScene => churchSlides,
        _ => null,
    };

    private void carSound(int effect)
    {
        if (!soundManager.sound.skipping)
        {
            soundManager.sound.playSFX(effect, false, carVolume, MixerGroup.Effects, 1f);
        }
    }
}
