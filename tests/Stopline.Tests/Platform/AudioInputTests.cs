/*
 * Checks sound and input at the level of single frames. The sound tests need no audio device: the
 * engine steps at 60 frames a second, so a number of frames stands for a playing time. The input
 * tests set keys, buttons and pointers directly, and an engine step ends the edges that last one
 * frame.
 */
using System.Numerics;
using Stopline.Platform.Audio;
using Stopline.Platform.Input;

namespace Stopline.Tests.Platform;

public class AudioTests
{
    /// <summary>
    /// The samples are silent, as only the length counts: half a second is 4000 samples at 8000 a
    /// second.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("beep", new float[(int)(seconds * 8000)], 8000);

    [Fact]
    public void A_source_plays_for_its_clip_length_in_unscaled_time_without_a_device()
    {
        using var f = new EngineFixture();
        AudioSource source = null!;
        f.Start(s =>
        {
            source = s.Create("Horn").Add<AudioSource>();
            source.Clip = Clip(0.5f);
            source.PlayOnFirstRun = true;
        });
        Assert.False(f.Engine.Audio.IsAvailable);
        Assert.Equal(0.5f, source.Clip!.Length);
        f.Step();
        Assert.True(source.IsPlaying);
        // Half a second is 30 frames. After 1 and 28 the sound is in its last frames; two more
        // make 31 and pass its end.
        f.Step(28);
        Assert.True(source.IsPlaying);
        f.Step(2);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // 120 frames are two seconds, four times the clip's length, so only looping can keep it
        // playing.
        f.Step(120);
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_pause_holds_the_games_sound_where_it_was_and_lets_interface_sounds_and_the_music_play()
    {
        using var f = new EngineFixture();
        AudioSource game = null!, music = null!;
        f.Start(s =>
        {
            game = s.Create("Engine").Add<AudioSource>();
            game.Clip = Clip(0.5f);
            music = s.Create("Music").Add<AudioSource>();
            music.Clip = Clip(10f);
            music.Volume = 0.5f;
            music.PlaysThroughPause = true;
            music.VolumeWhilePaused = 0.4f;
        });
        f.Step();
        game.Play();
        music.Play();
        f.Step(15); // a quarter second played
        f.Engine.Time.TimeScale = 0f;
        game.PlayOneShot(Clip(0.2f)); // a click while paused
        // Two paused seconds are far longer than the half-second clip, so the game sound would
        // have ended if the pause did not hold its place.
        f.Step(120);
        var voices = f.Audio.Voices.Values.ToList();
        // The voices come in the order they were started: the game's sound, the music and the
        // click. Only the first is held.
        Assert.Equal(new[] { true, false, false }, voices.Select(v => v.Held));
        // The source's volume and its paused volume are multiplied: 0.5 times 0.4 is 0.2.
        Assert.Equal(0.2f, voices[1].Volume, 3);
        Assert.True(game.IsPlaying);

        f.Engine.Time.TimeScale = 1f;
        f.Step();
        Assert.False(voices[0].Held);
        Assert.Equal(0.5f, voices[1].Volume, 3);
        // 15 frames before the pause and 13 after it make 28 of the clip's 30; the four that
        // follow make 32 and end it.
        f.Step(12);
        Assert.True(game.IsPlaying); // the rest of its half second, not cut by the pause
        f.Step(4);
        Assert.False(game.IsPlaying);
    }

    [Fact]
    public void Stop_ends_a_sound_and_one_shots_leave_the_source_as_it_was()
    {
        using var f = new EngineFixture();
        AudioSource source = null!;
        f.Start(s => source = s.Create("Horn").Add<AudioSource>());
        source.Clip = Clip(2f);
        source.Play();
        source.PlayOneShot(Clip(0.1f));
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        source.Clip = null;
        // Playing without a clip does nothing and logs no error.
        source.Play();
        Assert.False(source.IsPlaying);
        // Volume is limited on being set: 3 reads back as 1.
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
    }
}

public class InputTests
{
    [Fact]
    public void Key_and_button_edges_last_one_frame_and_holds_last_until_released()
    {
        using var f = new EngineFixture();
        f.Start(s => s.Create("Nothing"));
        var input = f.Engine.Input;
        input.SetKey(Key.W, true);
        input.SetButton(PointerButton.Left, true);
        input.SetGamepadButton(GamepadButton.South, true);
        // An edge can be read as soon as it is set, before any step; the step then clears the edge
        // and keeps the hold.
        Assert.True(input.WasPressed(Key.W) && input.IsHeld(Key.W));
        Assert.True(input.WentDown(PointerButton.Left) && input.IsHeld(PointerButton.Left));
        Assert.True(input.WasPressed(GamepadButton.South));
        f.Step();
        Assert.False(input.WasPressed(Key.W));
        Assert.True(input.IsHeld(Key.W));
        Assert.False(input.WentDown(PointerButton.Left));
        Assert.False(input.WasPressed(GamepadButton.South));
        Assert.True(input.IsHeld(GamepadButton.South));
        input.SetKey(Key.W, false);
        input.SetButton(PointerButton.Left, false);
        Assert.True(input.WasReleased(Key.W) && !input.IsHeld(Key.W));
        Assert.True(input.WentUp(PointerButton.Left));
        f.Step();
        Assert.False(input.WasReleased(Key.W));
        Assert.False(input.WentUp(PointerButton.Left));

        // A tap needs no separate release, and its press lasts one frame like any other.
        input.TapKey(Key.Space);
        Assert.True(input.WasPressed(Key.Space));
        f.Step();
        Assert.False(input.WasPressed(Key.Space));
    }

    [Fact]
    public void Pointer_positions_convert_between_bottom_left_and_top_left_origins()
    {
        var input = new InputState();
        input.SetScreen(1280, 720);
        input.SetPointerFromTop(new Vector2(100, 20));
        // The height is 720, so 20 from the top is 700 from the bottom.
        Assert.Equal(new Vector2(100, 700), input.PointerPosition);
        Assert.Equal(new Vector2(100, 20), input.PointerFromTop);
        // A touch takes over the pointer, and its position already counts from the bottom left.
        input.SetTouches(new[] { new Touch(3, new Vector2(5, 6), TouchPhase.Began) });
        Assert.Equal(new Vector2(5, 6), input.PointerPosition);
        // Zero and negative sizes are both raised to 1, so the screen never has an empty side.
        input.SetScreen(0, -5);
        Assert.Equal((1, 1), (input.ScreenWidth, input.ScreenHeight));
    }
}
