/*
 * Tests the path from a scripted pointer and keys to what the scene reads. One test changes
 * Host.Pointer, steps the host and looks at Scene.Input; the other calls FrameSample.Take directly
 * and checks its pointer, keys and packed key mask.
 */
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Input;
using Loopcatch.Engine.Tests.Core;

namespace Loopcatch.Engine.Tests.Input;

/// <summary>The pointer's secondary button and wheel, as a tool reads them; the frame sample carries them to the scene
/// and every key still fits the recorded key mask.</summary>
public sealed class PointerExtrasTests : SceneTest
{
    [Fact]
    public void The_secondary_button_goes_down_once_per_press_and_the_wheel_is_seen_in_its_frame()
    {
        Host.Pointer.SecondaryPressed = true;
        Host.Pointer.Wheel = -1f;
        Host.Step();
        Assert.True(Scene.Input.IsSecondaryDown);
        Assert.Equal(-1f, Scene.Input.Wheel);
        Assert.False(Scene.Input.IsHeld);

        // The button is still pressed here, so the second step must not report it as going down
        // again.
        Host.Pointer.Wheel = 0f;
        Host.Step();
        Assert.False(Scene.Input.IsSecondaryDown);
        Assert.Equal(0f, Scene.Input.Wheel);

        // A frame with the button up is needed before the next press counts as new.
        Host.Pointer.SecondaryPressed = false;
        Host.Step();
        Host.Pointer.SecondaryPressed = true;
        Host.Step();
        Assert.True(Scene.Input.IsSecondaryDown);
    }

    [Fact]
    public void A_frame_sample_carries_the_extras_and_every_key_into_its_mask()
    {
        var source = new ScriptedPointer { SecondaryPressed = true, Wheel = 2f };
        var keys = new ScriptedKeys();
        foreach (var k in Enum.GetValues<Key>()) keys.Press(k);
        var sample = new FrameSample();
        var input = sample.Take(1f / 60f, 720, 1280, source, keys);
        Assert.True(sample.Pointer.SecondaryPressed);
        Assert.Equal(2f, sample.Pointer.Wheel);
        Assert.True(Enum.GetValues<Key>().Length <= 63);
        foreach (var k in Enum.GetValues<Key>()) Assert.True(sample.Keys.IsDown(k), k.ToString());
        // One bit per key, from bit 0 up without gaps: three keys would give (1 << 3) - 1 = 7.
        Assert.Equal((1L << Enum.GetValues<Key>().Length) - 1, input.Keys);
    }
}
