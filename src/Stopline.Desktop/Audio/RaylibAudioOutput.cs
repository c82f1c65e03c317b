/*
 * Plays clips through raylib and hands callers integer voice ids. Play finds or loads the clip's
 * sound, takes an idle alias of it and files a voice under a new id, which the other calls use for
 * lookup; an unknown or finished id is ignored. Stop and Update end voices through Retire, which
 * returns both the alias and the voice object for reuse. Update has to be called regularly,
 * because it is what restarts loops and collects voices that have run out.
 */
using Raylib_cs;
using Stopline.Platform.Audio;
using Stopline.Platform.Logging;

namespace Stopline.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip becomes a sound once (from its float samples);
/// several voices of one clip play through aliases of that sound, which share its samples.
/// Looping voices are restarted in <see cref="Update"/> when they run out; paused ones wait.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Kept in the clip's BackendHandle, so later plays find it without a lookup table.
    /// </summary>
    private sealed class ClipSounds
    {
        public required Sound Source;
        /// <summary>
        /// Holds only the idle aliases, while AllAliases holds every one made, so that Dispose can
        /// unload those still in use.
        /// </summary>
        public readonly Stack<Sound> FreeAliases = new();
        public readonly List<Sound> AllAliases = new();
    }

    private sealed class Voice
    {
        public required ClipSounds Clip;
        public required Sound Sound;
        public bool Loop;
        public bool Playing;
        public bool Paused;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Reused by each Update, so collecting ended voices needs no new list per frame.
    /// </summary>
    private readonly List<int> _finished = new();
    private readonly List<ClipSounds> _clips = new();
    /// <summary>
    /// The clips whose BackendHandle points at this output's sounds; Dispose needs them to clear
    /// those handles.
    /// </summary>
    private readonly List<AudioClip> _known = new();
    private readonly Stack<Voice> _spareVoices = new();
    private int _next;

    private RaylibAudioOutput() { }

    /// <summary>
    /// An instance exists only when Open found the device ready.
    /// </summary>
    public bool IsAvailable => true;

    /// <summary>Opens the audio device: the raylib back end when the device is ready, else the silent one with one log line.</summary>
    public static IAudioOutput Open(ILog log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
        log.Line("audio: no device, sound is off");
        return new NullAudioOutput();
    }

    /// <summary>
    /// Returns 0 for a clip without samples. Real ids start at 1, so passing that 0 to Stop or
    /// SetVolume does nothing.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop)
    {
        var sounds = SoundsOf(clip);
        if (sounds == null) return 0;
        var sound = sounds.FreeAliases.Count > 0 ? sounds.FreeAliases.Pop() : NewAlias(sounds);
        // A reused alias still has the volume of its last voice, so it is set before the sound
        // starts.
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
        var voice = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice { Clip = sounds, Sound = sound };
        // A spare voice still carries the clip, sound and flags of its last use, so all of them
        // are written again.
        voice.Clip = sounds;
        voice.Sound = sound;
        voice.Loop = loop;
        voice.Playing = true;
        voice.Paused = false;
        int id = ++_next;
        // If the counter wraps past int.MaxValue it turns negative; restarting at 1 keeps ids
        // positive.
        if (id <= 0) id = _next = 1;
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        // Silenced before Retire, which puts the alias where the next Play may take it.
        Raylib.StopSound(v.Sound);
        Retire(voice, v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        Raylib.PauseSound(v.Sound);
        v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        Raylib.ResumeSound(v.Sound);
        v.Paused = false;
    }

    public void Update()
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            // A held voice is not playing, but it is not finished either.
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _finished.Add(id);
        }
        // Retiring waits until the loop above is over, because it removes entries from the
        // dictionary being enumerated.
        for (int i = 0; i < _finished.Count; i++) Retire(_finished[i], _voices[_finished[i]]);
    }

    private void Retire(int id, Voice v)
    {
        _voices.Remove(id);
        v.Playing = false;
        v.Clip.FreeAliases.Push(v.Sound);
        _spareVoices.Push(v);
    }

    private ClipSounds? SoundsOf(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSounds known) return known;
        if (clip.Samples.Length == 0) return null;
        Sound source;
        // raylib gets a raw pointer, so the array is pinned for as long as the load reads it.
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            // The sound takes its own copy of the samples.
            source = Raylib.LoadSoundFromWave(wave);
        }
        var sounds = new ClipSounds { Source = source };
        clip.BackendHandle = sounds;
        _clips.Add(sounds);
        _known.Add(clip);
        return sounds;
    }

    private static Sound NewAlias(ClipSounds sounds)
    {
        var alias = Raylib.LoadSoundAlias(sounds.Source);
        sounds.AllAliases.Add(alias);
        return alias;
    }

    public void Dispose()
    {
        // The order matters: voices stop first, aliases go before the source whose samples they
        // share, and the device closes last.
        foreach (var v in _voices.Values) Raylib.StopSound(v.Sound);
        _voices.Clear();
        foreach (var c in _clips)
        {
            foreach (var a in c.AllAliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(c.Source);
        }
        _clips.Clear();
        // Without this a clip that outlives the output would offer its unloaded sounds to the next
        // one.
        foreach (var clip in _known) clip.BackendHandle = null;
        _known.Clear();
        Raylib.CloseAudioDevice();
    }
}
