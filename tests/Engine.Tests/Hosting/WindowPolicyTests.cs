using Loopcatch.Engine.Hosting;

namespace Loopcatch.Engine.Tests.Hosting;

public class WindowPolicyTests : Core.SceneTest
{
    private sealed class PauseProbe : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnApplicationPause(bool paused) => Calls.Add("pause " + paused);
    }

    /// <summary>
    /// The scene's visibility events are added to the probe's own list, so they and the pause calls
    /// form one sequence whose order can be checked. The step runs a frame with the probe in the
    /// scene before the test begins.
    /// </summary>
    private (PauseProbe Probe, List<string> Calls) Watch()
    {
        var probe = new SceneObject("probe").AddComponent<PauseProbe>();
        Host.Step();
        Scene.VisibilityChanged += hidden => probe.Calls.Add(hidden ? "hidden" : "shown");
        return (probe, probe.Calls);
    }

    [Fact]
    public void Minimise_hides_then_pauses_and_restore_resumes_then_shows()
    {
        var (_, calls) = Watch();
        var focus = new FocusTracker();
        focus.Apply(focused: true, minimised: false, Scene);
        Assert.Empty(calls);
        focus.Apply(focused: false, minimised: true, Scene);
        // Repeating a state must add nothing; FocusTracker acts on changes.
        focus.Apply(focused: false, minimised: true, Scene);
        focus.Apply(focused: true, minimised: false, Scene);
        Assert.Equal(["hidden", "pause True", "pause False", "shown"], calls);
    }

    [Fact]
    public void A_restored_window_gets_a_frame_of_the_scene_as_it_was_left_before_the_game_resumes()
    {
        var (_, calls) = Watch();
        var focus = new FocusTracker();
        // Apply must not advance the scene, so the frame drawn on restore has to carry this same
        // number.
        var frame = Scene.Time.FrameCount;
        void Draw() => calls.Add("drawn at frame " + Scene.Time.FrameCount);
        focus.Apply(true, false, Scene, Draw);
        focus.Apply(false, true, Scene, Draw);
        focus.Apply(false, true, Scene, Draw);
        Assert.Equal(["hidden", "pause True"], calls);
        focus.Apply(true, false, Scene, Draw);
        focus.Apply(true, false, Scene, Draw);
        // The drawing happens once, before the resume. Neither the first focus, the minimising nor
        // the repeated restore draws.
        Assert.Equal(["hidden", "pause True", "drawn at frame " + frame, "pause False", "shown"], calls);
    }

    [Fact]
    public void Losing_focus_neither_hides_nor_pauses()
    {
        // A second window taking focus must not stop this one: its game time runs on.
        var (_, calls) = Watch();
        var focus = new FocusTracker();
        focus.Apply(true, false, Scene);
        focus.Apply(false, false, Scene);
        Assert.False(focus.Hidden);
        Assert.False(focus.Paused);
        focus.Apply(true, false, Scene);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_window_that_never_had_focus_is_not_hidden()
    {
        // A bare X server (CI) never focuses the window; the game must still run as shown.
        var (_, calls) = Watch();
        var focus = new FocusTracker();
        // Hiding requires that focus was held before, and repeating the unfocused state must not
        // make up for that.
        for (var i = 0; i < 3; i++) focus.Apply(false, false, Scene);
        Assert.Empty(calls);
        Assert.False(focus.Hidden);
    }

    [Theory]
    [InlineData(1, -1, true, 0)]
    [InlineData(1, 60, true, 0)]
    [InlineData(0, 60, false, 60)]
    [InlineData(0, -1, false, 0)]
    public void Vsync_wins_over_a_frame_cap(int vsync, int target, bool wantVsync, int wantFps)
    {
        var t = new GameTime { VSyncCount = vsync, TargetFrameRate = target };
        // With vsync on, the cap is 0 even when 60 is asked for. With it off, a negative target
        // also means no cap.
        Assert.Equal((wantVsync, wantFps), FramePolicy.From(t));
    }

    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, "", "  ", false)]
    [InlineData(true, ":99", null, true)]
    [InlineData(true, null, "wayland-0", true)]
    [InlineData(false, null, null, true)]
    public void Display_is_available_with_an_x_or_wayland_server_or_off_linux(bool needsServer, string? display, string? wayland, bool available)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // An empty or blank variable counts as unset. Where no display server is needed, the
        // answer is yes whatever the variables hold.
        Assert.Equal(available, DisplayProbe.Available(needsServer, k => env.GetValueOrDefault(k)));
    }

    /// <summary>Opening sound asks the audio library, which looks for the card or server the way other programs do
    /// (a PulseAudio socket under /tmp/pulse-*, for one, is found by its own client library); "no sound" is said only
    /// when the library could not open a device. On this machine there may be none: then the reason is that.</summary>
    [Fact]
    public void Sound_is_given_up_only_when_the_audio_library_could_not_open_a_device()
    {
        var audio = Loopcatch.Engine.Hosting.Window.RaylibAudioOutput.TryOpen(out var reason);
        if (audio is null) Assert.Equal("the audio device could not be opened", reason);
        else
        {
            Assert.Null(reason);
            audio.Dispose();
        }
    }

    [Fact]
    public void The_public_check_reads_this_process_environment_without_loading_graphics()
    {
        // Runs in the headless test process: it must answer, not crash.
        var expected = DisplayProbe.Available(DisplayProbe.NeedsDisplayServer, Environment.GetEnvironmentVariable);
        // Comparing with the probe's own answer lets this pass with or without a display.
        Assert.Equal(expected, WindowHost.DisplayAvailable());
    }
}
