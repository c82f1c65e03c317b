using Stopline.Platform.Audio;
using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;

namespace Stopline.Screens;

/// <summary>
/// Keeps the background music going: once <see cref="Begin"/> is pressed (with the objective
/// dialog's OK, which also plays the music's first round), the clip plays again on
/// <see cref="Source"/> each time a round ends, in real time, so pauses do not break the tune.
/// </summary>
public sealed class MusicLoop : Behaviour
{
    public AudioSource? Source;
    public AudioClip? Clip;

    private bool _started;

    public void Begin()
    {
        if (_started || Source == null || Clip == null) return;
        _started = true;
        StartSequence(Repeat());
    }

    private IEnumerator<Wait> Repeat()
    {
        var wait = Wait.RealSeconds(Clip!.Length);
        while (true)
        {
            yield return wait;
            Source!.PlayOneShot(Clip);
        }
    }
}
