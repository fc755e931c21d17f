using System.Numerics;
using Core;
using Core.PlayerModule;
using Loopcatch.App;
using Loopcatch.Audio;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Storage;
using Loopcatch.Engine.UI;

namespace Game.Tests;

public sealed class GameAudioTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingAudioOutput _out = new();
    private readonly AudioChoices _choices;
    private readonly GameAudio _audio;
    private readonly SceneScope _current;

    public GameAudioTests()
    {
        // Static state outlives a test instance, so it is reset before the scene is entered and
        // the audio system is built.
        GameStatics.ResetForTests();
        // The scene stays current until Dispose ends this scope. The click test relies on it: it
        // creates a SceneObject without naming a scene.
        _current = _host.Scene.Enter();
        _choices = AudioChoices.Load(new Settings());
        _audio = new GameAudio(_host.Scene, _choices, SharedSounds.Bank);
        _host.Scene.AddSystem(_audio);
        _host.Scene.Audio = _out;
    }

    /// <summary>
    /// The frame stamp goes up after the host's step, so a play made by the test right after Step
    /// carries the same number as one made during the next step. RunSeconds does not pass through
    /// here and leaves the stamp unchanged.
    /// </summary>
    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _host.Step();
            _out.Frame++;
        }
    }

    [Fact]
    public void Without_an_output_that_can_be_heard_nothing_is_loaded_or_played()
    {
        var host = new HeadlessHost();
        var audio = new GameAudio(host.Scene, _choices);
        host.Scene.AddSystem(audio);
        host.Run(30);
        Assert.False(audio.IsReady);
        Assert.False(audio.Play(SoundEffect.Explosion).IsValid);
        audio.Coin();
        Assert.Equal(0, audio.CoinsWaiting);
        Assert.False(audio.StartTightening().IsValid);
        // Not even made: a run that cannot be heard spends nothing on its sounds.
        Assert.Null(audio.Synthesis);
    }

    [Fact]
    public void Every_effect_is_loaded_and_the_music_starts_from_silence()
    {
        Step();
        Assert.True(_audio.IsReady);
        Assert.Equal(SoundEffects.All.Select(e => e.ToString()), _out.Clips.Select(c => c.Name));
        Assert.Same(SharedSounds.Bank.Music, _out.Music!.Samples);
        // The first volume ever set is 0, and by the end of the same first step the last one set
        // is MusicLevel.
        Assert.Equal(0f, _out.MusicVolumes[0]);
        Assert.Equal(GameAudio.MusicLevel, _out.MusicVolume);
    }

    [Fact]
    public void A_loud_effect_ducks_the_music_at_once_and_it_comes_back_after()
    {
        Step();
        _audio.Play(SoundEffect.Stroke);
        Step();
        // A stroke leaves the music alone; only the explosion that follows lowers it.
        Assert.Equal(GameAudio.MusicLevel, _out.MusicVolume);

        _audio.Play(SoundEffect.Explosion);
        Step();
        var (volume, duck) = GameAudio.Mix(SoundEffect.Explosion);
        Assert.Equal(("Explosion", volume), (_out.Plays[^1].Clip, _out.Plays[^1].Volume));
        // The duck is a fraction taken off the level, and it is at full depth after one frame.
        Assert.Equal(GameAudio.MusicLevel * (1f - duck), _out.MusicVolume, 3);
        _host.RunSeconds(0.5f);
        Assert.True(_out.MusicVolume < GameAudio.MusicLevel * 0.8f);
        _host.RunSeconds(2f);
        // Compared without a tolerance: the recovery has to land on MusicLevel exactly, not just
        // come near it.
        Assert.Equal(GameAudio.MusicLevel, _out.MusicVolume);
    }

    [Fact]
    public void The_same_effect_twice_in_a_moment_plays_once()
    {
        Step();
        Assert.True(_audio.Play(SoundEffect.Catch).IsValid);
        Assert.False(_audio.Play(SoundEffect.Catch).IsValid);
        // Three frames, about 0.05 s at 60 a second, are enough for the same effect to be accepted
        // again.
        Step(3);
        Assert.True(_audio.Play(SoundEffect.Catch).IsValid);
        Assert.Equal(2, _out.Heard.Count(c => c == "Catch"));
    }

    [Fact]
    public void Coins_landing_together_play_one_after_another_up_the_scale_and_a_pause_starts_a_new_run()
    {
        Step();
        // All eight arrive within one frame, so any spacing between the plays comes from
        // GameAudio's own queue.
        for (var i = 0; i < 8; i++) _audio.Coin();
        Step(60);
        var coins = _out.Plays.Where(p => p.Clip == "Coin").ToList();
        Assert.Equal(8, coins.Count);
        Assert.Equal(Enumerable.Range(0, 8).Select(GameAudio.CoinPitch), coins.Select(c => c.Pitch));
        // Each a step higher until the top of the scale, then held there.
        Assert.True(coins.Zip(coins.Skip(1), (a, b) => b.Pitch >= a.Pitch).All(x => x));
        Assert.Equal(2f, coins[^1].Pitch, 3);
        // Frame stamps turn into seconds at 60 frames a second: a gap of 3 frames is 0.05 s.
        var frameGaps = coins.Zip(coins.Skip(1), (a, b) => b.Frame - a.Frame);
        Assert.All(frameGaps, g => Assert.True(g / 60f >= GameAudio.CoinSpacing, $"{g} frames apart"));

        // A second without coins ends the run, so the next coin is back at pitch 1 and not at the
        // top of the scale.
        Step(60);
        _audio.Coin();
        Step(2);
        Assert.Equal(1f, _out.Plays[^1].Pitch);
    }

    [Fact]
    public void The_stretch_follows_the_rope_and_fades_out_at_its_end()
    {
        Step();
        var voice = _audio.StartTightening();
        Assert.Equal(("RopeTightening", GameAudio.TighteningPitch(0f)), (_out.Plays[^1].Clip, _out.Plays[^1].Pitch));
        _audio.FollowTightening(voice, 0.5f);
        _audio.FollowTightening(voice, 1f);
        // No step lies between the calls and this check, so each follow must reach the output at
        // once as one pitch change.
        Assert.Equal([GameAudio.TighteningPitch(0.5f), GameAudio.TighteningPitch(1f)], _out.PitchChanges.Select(p => p.Pitch));
        Assert.Equal(GameAudio.TighteningPitch(0f) * 1.5f, GameAudio.TighteningPitch(1f), 4);
        _audio.EndTightening(voice);
        Assert.Equal((voice, 0.12f), _out.Stops.Single());
    }

    [Fact]
    public void A_pause_fades_out_a_rope_stretch_but_lets_the_music_play()
    {
        Step();
        var voice = _audio.StartTightening();
        Step();
        Assert.Empty(_out.Stops);
        _host.Scene.Time.TimeScale = 0f;
        Step();
        Assert.Equal((voice, 0.1f), _out.Stops.Single());
        // Further paused frames must not send the stop again for a voice that has already ended.
        Step(5);
        Assert.Single(_out.Stops);
        Assert.True(_out.MusicVolume > 0f);
    }

    [Fact]
    public void Sound_off_silences_effects_coins_and_stretches_and_music_off_silences_the_music()
    {
        Step();
        var stretch = _audio.StartTightening();
        _audio.Coin();
        _audio.Coin();
        _choices.SetSound(false);
        // Checked before any step: switching sound off stops a running stretch inside SetSound
        // itself. The two coins still queued must then not come out during the 30 frames below.
        Assert.Contains(_out.Stops, s => s.Voice == stretch);
        Step(30);
        Assert.False(_audio.Play(SoundEffect.Win).IsValid);
        Assert.DoesNotContain("Coin", _out.Heard);
        Assert.Equal(GameAudio.MusicLevel, _out.MusicVolume);

        _choices.SetMusic(false);
        Step();
        Assert.Equal(0f, _out.MusicVolume);
        _choices.SetSound(true);
        _choices.SetMusic(true);
        Step();
        Assert.Equal(GameAudio.MusicLevel, _out.MusicVolume);
        Assert.True(_audio.Play(SoundEffect.Win).IsValid);
    }

    [Fact]
    public void A_click_on_a_button_or_toggle_is_heard_but_a_press_slid_off_it_is_not()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = UiRect.Create("Button", canvas.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        button.SceneObject.AddComponent<UiImage>();
        button.SceneObject.AddComponent<UiButton>();
        var toggle = UiRect.Create("Toggle", canvas.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(200f, 100f));
        toggle.SceneObject.AddComponent<UiImage>();
        toggle.SceneObject.AddComponent<UiToggle>();
        Step();
        var centre = UiLayout.ScreenRect(button.SceneObject, _host.Scene.Screen).Center;

        _host.Tap(centre);
        _host.Tap(UiLayout.ScreenRect(toggle.SceneObject, _host.Scene.Screen).Center);
        // The drag begins on the button and is released 300 away on both axes, past its half size
        // of 100 by 50, so it adds no third entry.
        _host.Drag([centre, centre + new Vector2(300f, 300f)]);
        Assert.Equal(["Button", "Button"], _out.Heard);
    }

    public void Dispose() => _current.Dispose();
}
