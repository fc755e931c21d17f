using Loopcatch.Audio;
using Loopcatch.Studio.Autoplay;

namespace Game.Tests;

/// <summary>The shipped levels played by the built-in player with an output that can be heard: what the player hears.</summary>
public sealed class SoundsInPlayTests : GameFixture
{
    [Fact]
    public async Task Three_levels_sound_every_step_of_play_with_no_error()
    {
        var heard = new RecordingAudioOutput();
        var (host, session) = StartGame();
        host.Scene.Audio = heard;
        RunFrames(host, session, 1);
        var audio = GameAudio.Of(host.Scene)!;
        // The sounds are made beside the game; the lobby waits for them here, as a player would take a moment.
        Assert.True(RunUntil(host, session, () => audio.Synthesis is not null, 60), "the sounds were never asked for");
        var synthesis = audio.Synthesis!;
        Assert.True(await Task.WhenAny(synthesis, Task.Delay(TimeSpan.FromSeconds(60))) == synthesis, "the sounds were never made");
        Assert.True(RunUntil(host, session, () => audio.IsReady, 2), "the sounds were made but never loaded");

        var player = new AutoPlayer(host.Scene, host.Pointer, session.Bootstrap);
        for (var frame = 0; frame < 40_000 && session.Results.Count < 3; frame++)
        {
            heard.Frame++;
            session.Frame(() => { player.BeforeFrame(); host.Step(); });
        }

        Assert.Equal(3, session.Results.Count);
        Assert.All(session.Results, r => Assert.True(r.Won));
        Assert.Equal(0, session.Exceptions);
        var kinds = heard.Heard.Distinct().ToHashSet();
        foreach (var e in new[] { SoundEffect.Button, SoundEffect.Stroke, SoundEffect.LoopClosed, SoundEffect.RopeFired, SoundEffect.RopeTightening,
                     SoundEffect.Catch, SoundEffect.Explosion, SoundEffect.LiftOff, SoundEffect.Coin, SoundEffect.Win, SoundEffect.Star })
            Assert.Contains(e.ToString(), kinds);
        Assert.DoesNotContain(SoundEffect.Fail.ToString(), kinds);
        // Every coin paid was heard, each run climbing from its first note.
        var coins = heard.Plays.Where(p => p.Clip == "Coin").ToList();
        Assert.Equal(session.Results.Sum(r => r.CoinsEarned), coins.Count);
        Assert.Contains(coins, c => c.Pitch > 1f);
        // Every stretch that started was ended.
        Assert.Equal(heard.Heard.Count(c => c == "RopeTightening"), heard.Stops.Count);
    }
}
