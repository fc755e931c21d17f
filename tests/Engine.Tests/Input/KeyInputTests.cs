/*
 * Presses keys on the headless host and checks what the scene sees of them frame by frame. A press
 * or release shows up once Host.Step has run a frame, so each change is followed by a step before
 * it is checked.
 */
using Loopcatch.Engine.Input;
using Loopcatch.Engine.Tests.Core;

namespace Loopcatch.Engine.Tests.Input;

public sealed class KeyInputTests : SceneTest
{
    [Fact]
    public void A_held_key_is_pressed_in_its_first_frame_only_and_held_until_released()
    {
        Host.Keys.Press(Key.Escape);
        Host.Step();
        Assert.True(Scene.Keys.WasPressed(Key.Escape));
        Assert.True(Scene.Keys.IsHeld(Key.Escape));
        Assert.False(Scene.Keys.WasPressed(Key.F3));

        Host.Step();
        Assert.False(Scene.Keys.WasPressed(Key.Escape));
        Assert.True(Scene.Keys.IsHeld(Key.Escape));

        Host.Keys.Release(Key.Escape);
        Host.Step();
        Assert.False(Scene.Keys.IsHeld(Key.Escape));
        // The release was seen by a frame of its own, so this press counts as new.
        Host.Keys.Press(Key.Escape);
        Host.Step();
        Assert.True(Scene.Keys.WasPressed(Key.Escape));
    }

    [Fact]
    public void A_scene_without_a_key_source_sees_no_keys_and_a_quit_request_is_kept_for_the_host()
    {
        Host.Keys.Press(Key.F11);
        Host.Step();
        // The key is still down on the host, so the scene must drop it once its source is gone.
        Scene.KeySource = null;
        Host.Step();
        Assert.False(Scene.Keys.IsHeld(Key.F11));

        Assert.False(Scene.QuitRequested);
        Scene.RequestQuit();
        Host.Step();
        Assert.True(Scene.QuitRequested);
    }
}
