/*
 * Checks the sound of a tightening rope by what reaches a recording audio output. The constructor
 * adds the game's audio system to the scene and puts the recorder in place of real output; the
 * tests then throw a rope as in play and look at two views of the recording. Stretches lists the
 * starts so far, and Sounding tells whether one of them is still playing, so a sound that stopped
 * and a sound that never began can be told apart.
 */
using System.Numerics;
using Core.PlayerModule;
using Loopcatch.Audio;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;

namespace Game.Tests;

/// <summary>The stretch a tightening rope makes: heard whenever the rope is drawing in, silent while it holds or the game is paused.</summary>
public sealed class RopeStretchSoundTests : ActorSceneTest
{
    private const int MaxFrames = 60 * 15;
    private readonly CatchPlatform _platform;
    private readonly CatchRig _rig;
    private readonly RecordingAudioOutput _out = new();

    /// <summary>
    /// The system and the recorder are both in place before the first step, so sounds are captured
    /// from the first frame on.
    /// </summary>
    public RopeStretchSoundTests()
    {
        _platform = new CatchPlatform();
        _rig = new CatchRig();
        Scene.AddSystem(new GameAudio(Scene, AudioChoices.Load(new Settings()), SharedSounds.Bank));
        Scene.Audio = _out;
        Host.Step();
    }

    /// <summary>
    /// Rebuilt from the recording at each read and kept in play order, finished sounds included, so
    /// index 1 is the second start.
    /// </summary>
    private List<(string Clip, float Volume, float Pitch, int Frame)> Stretches => _out.Plays.Where(p => p.Clip == "RopeTightening").ToList();

    /// <summary>Whether any stretch is playing now (the recording output numbers its voices by play, from 1).</summary>
    private bool Sounding
    {
        get
        {
            // Clip numbers start at 1, hence the added one; a clip that is not yet registered
            // gives -1 + 1 = 0.
            var sound = _out.Clips.FindIndex(c => c.Name == "RopeTightening") + 1;
            // Plays of other clips take voice numbers too, so the loop runs over the full list:
            // the play at index 3 is voice 4.
            for (var i = 0; i < _out.Plays.Count; i++)
                if (_out.Plays[i].Clip == "RopeTightening" && _out.IsPlaying(new Loopcatch.Engine.Audio.AudioVoice(sound, 0, i + 1))) return true;
            return false;
        }
    }

    [Fact]
    public void After_a_pause_the_stretch_starts_again_where_the_rope_had_got_to()
    {
        var rope = _rig.HandOver(CatchRig.CircleStroke(Vector3.Zero, 3.6f));
        Host.Step();
        _rig.Fire(rope);
        Assert.True(Host.RunUntil(() => rope.IsTightening, MaxFrames));
        Host.Run(30);
        Assert.Single(Stretches);
        Assert.True(Sounding);

        // Frames still run during the pause, but scaled time stands still, so the sound has to be
        // stopped actively.
        Scene.Time.TimeScale = 0f;
        Host.Run(20);
        Assert.False(Sounding, "the stretch drones on behind the pause");
        Assert.Single(Stretches);

        Scene.Time.TimeScale = 1f;
        Host.Run(2);
        Assert.True(rope.IsTightening && !rope.IsHolding);
        Assert.Equal(2, Stretches.Count);
        Assert.True(Sounding);
        // Picked up part of the way in, not from the bottom.
        Assert.InRange(Stretches[1].Pitch, GameAudio.TighteningPitch(0.2f), GameAudio.TighteningPitch(1f));

        Assert.True(Host.RunUntil(() => !rope.IsTightening, MaxFrames));
        Assert.False(Sounding);
    }

    [Fact]
    public void A_rope_that_slips_free_of_what_held_it_stretches_again_as_it_shortens()
    {
        // A wide drum holds the rope; when it goes, the rope tightens on to a narrower one inside it.
        var wide = Drum("WideDrum", 1.6f);
        Drum("NarrowDrum", 0.8f);
        var rope = _rig.HandOver(CatchRig.CircleStroke(Vector3.Zero, 3.6f));
        Host.Step();
        _rig.Fire(rope);
        Assert.True(Host.RunUntil(() => rope.IsHolding, MaxFrames), "never held by the wide drum");
        // Short enough to stay within the hold, long enough for the audio system to react to it.
        Host.Run(5);
        Assert.Single(Stretches);
        Assert.False(Sounding, "a rope held still still stretches");

        wide.SetActive(false);
        Assert.True(Host.RunUntil(() => !rope.IsHolding, 20));
        Host.Run(2);
        Assert.Equal(2, Stretches.Count);
        Assert.True(Sounding);
        Assert.True(Stretches[1].Pitch > GameAudio.TighteningPitch(0.3f), $"started again from the bottom ({Stretches[1].Pitch})");
        // Counted after the restart, so only pitch changes made by the second stretch can raise
        // it.
        var changes = _out.PitchChanges.Count;
        Host.Run(5);
        Assert.True(_out.PitchChanges.Count > changes, "the new stretch does not follow the rope");

        Assert.True(Host.RunUntil(() => rope.IsHolding, MaxFrames), "never held by the narrow drum");
        Assert.False(Sounding);
        // The second hold ends the stretch without starting a third.
        Assert.Equal(2, Stretches.Count);
    }

    private SceneObject Drum(string name, float radius)
    {
        var drum = new SceneObject(name, _platform.Root.Transform);
        var collider = drum.AddComponent<CylinderCollider>();
        collider.Radius = radius;
        collider.Height = 2f;
        // Centred at half its height, so the drum stands on its object's origin and reaches from 0
        // to 2.
        collider.Center = new Vector3(0, 1, 0);
        return drum;
    }
}
