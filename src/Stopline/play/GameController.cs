using Stopline.Ads;
using Stopline.Platform.Audio;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;
using Stopline.Platform.Ui;
using Stopline.Progress;
using Stopline.Train;

namespace Stopline.Play;

/// <summary>
/// Owns the driving scene's dialogs and its two endings: the tutorial or objective dialog at the
/// start, pause and resume, home and restart, the help dialog and the next-station message, the
/// horn, and on completion or failure the hidden interface, a short wait, the stored outcome and
/// the level-end scene. It sits on the object named "GameController"; the objectives and the
/// traffic reach it by messages sent by name.
/// </summary>
public sealed class GameController : Behaviour
{
    private const string NextStationText = "    -> Drive Train To Next Station!!!";

    public SceneObject? MainCanves;
    public SceneObject? PauseDialogue;
    public SceneObject? ObjectiveDialouge;
    public SceneObject? FailDialouge;
    public SceneObject? Toturial;
    public SceneObject? Timeee;
    public SceneObject? Timebar;
    public SceneObject? camraswitcher;

    /// <summary>The trains' per-train view components; kept for the scene, read by no operation here.</summary>
    public Camera_Views?[] Active_Bus_For_CamraView = Array.Empty<Camera_Views?>();

    public Camera_Views? Current_Bus;
    public SceneObject?[] Cams_view = Array.Empty<SceneObject?>();
    public AudioClip? ClickSound;
    public AudioClip? music;
    public SceneObject? Help_Dialogue_;
    public SceneObject? GeneralCanvas;
    public AudioSource? self_audiosource;
    public bool horn_sound_bool = true;

    private bool _outcomeWritten;

    protected override void OnFirstRun()
    {
        var store = Engine.Store;
        store.WriteInt(StoredKeys.TimeUp, 0);
        store.Flush();
        if (store.ReadInt(StoredKeys.Tutorial) == 1)
        {
            Toturial?.SetActive(false);
            ObjectiveDialouge?.SetActive(true);
            MainCanves?.SetActive(false);
        }
        else
        {
            Toturial?.SetActive(true);
            ObjectiveDialouge?.SetActive(false);
            store.WriteInt(StoredKeys.Tutorial, 1);
            store.Flush();
        }
        var own = Owner.Get<AudioSource>();
        if (own != null) self_audiosource = own;
    }

    // ---------------------------------------------------------------- buttons

    public void TutorialCancel_Button_Click()
    {
        ObjectiveDialouge?.SetActive(true);
        Toturial?.SetActive(false);
    }

    public void ObjectiveDialogueOk_Button_Click()
    {
        MainCanves?.SetActive(true);
        ObjectiveDialouge?.SetActive(false);
    }

    public void Help_Ok_Button_Click()
    {
        Help_Dialogue_?.SetActive(false);
        Engine.Time.TimeScale = 1f;
    }

    public void PauseBtn()
    {
        Engine.Time.TimeScale = 0f;
        PauseDialogue?.SetActive(true);
        SetCountdownEnabled(false);
        var own = Owner.Get<AudioSource>();
        if (own == null) Engine.Log.Error($"{Owner.Path} has no audio source for the pause click");
        else if (ClickSound != null) own.PlayOneShot(ClickSound);
        AdNetwork.Game_Over_Pause_Ads_opt_3();
    }

    public void ResumeBtn()
    {
        Engine.Time.TimeScale = 1f;
        PauseDialogue?.SetActive(false);
        SetCountdownEnabled(true);
    }

    public void HomeBtn()
    {
        Engine.Time.TimeScale = 1f;
        Engine.LoadScene(SceneNames.Home);
    }

    /// <summary>Plays the same level again: "Level" is left as it is.</summary>
    public void RestartBtn()
    {
        Engine.Time.TimeScale = 1f;
        Engine.LoadScene(SceneNames.GamePlay);
    }

    /// <summary>Sounds the horn once; presses while it sounds are ignored, so it never overlaps itself.</summary>
    public void Play_horn_sound(AudioClip audio)
    {
        if (self_audiosource == null || audio == null || self_audiosource.Clip == audio || !horn_sound_bool) return;
        self_audiosource.PlayOneShot(audio);
        horn_sound_bool = false;
        StartSequence(delay_for_hor_sound(audio.Length));
    }

    public void PlayMusic()
    {
        var source = SceneCameras.Main(Scene)?.Owner.Get<AudioSource>();
        if (source == null)
        {
            Engine.Log.Error("the main camera has no audio source for the music");
            return;
        }
        if (music != null) source.PlayOneShot(music);
    }

    private void SetCountdownEnabled(bool enabled)
    {
        var timer = Timeee?.Get<Timer>();
        if (timer != null) timer.Enabled = enabled;
        else Engine.Log.Error("the countdown object carries no Timer");
    }

    // ---------------------------------------------------------------- messages

    public void Help_Dialogue()
    {
        Help_Dialogue_?.SetActive(true);
        Engine.Time.TimeScale = 0f;
    }

    public void NextObjective_Message_Display()
    {
        var dialog = ObjectiveDialouge;
        if (dialog == null) return;
        dialog.SetActive(true);
        dialog.Child(1)?.SetActive(false);
        var text = dialog.Child(0)?.Child(1)?.Get<UiText>();
        if (text != null) text.Value = NextStationText;
        else Engine.Log.Error($"{dialog.Path} has no message text on the second child of its first child");
        StartSequence(Delay_for_Message());
    }

    public void LevelCompleted()
    {
        MainCanves?.SetActive(false);
        GeneralCanvas?.SetActive(false);
        StartSequence(LevelCompleteDelay());
    }

    public void LevelFailed()
    {
        MainCanves?.SetActive(false);
        GeneralCanvas?.SetActive(false);
        FailDialouge?.SetActive(true);
        StartSequence(Delay());
    }

    // ---------------------------------------------------------------- timed sequences

    public IEnumerator<Wait> Delay_for_Message()
    {
        yield return Wait.Seconds(3f);
        ObjectiveDialouge?.SetActive(false);
    }

    public IEnumerator<Wait> delay_for_hor_sound(float length)
    {
        yield return Wait.Seconds(length);
        horn_sound_bool = true;
    }

    public IEnumerator<Wait> LevelCompleteDelay()
    {
        yield return Wait.Seconds(4f);
        EndLevel(StoredKeys.CompletedOutcome);
    }

    public IEnumerator<Wait> Delay()
    {
        yield return Wait.Seconds(2f);
        EndLevel(StoredKeys.FailedOutcome);
    }

    /// <summary>The first ending to finish decides the outcome; the scene is being left, later ones change nothing.</summary>
    private void EndLevel(string outcome)
    {
        if (_outcomeWritten) return;
        _outcomeWritten = true;
        Engine.Store.WriteText(StoredKeys.LevelEnd, outcome);
        Engine.Store.Flush();
        Engine.LoadScene(SceneNames.LevelEnd);
    }
}
