using Loopcatch.Engine.Hosting;

namespace Loopcatch.Engine.Tests.Hosting;

public class WindowPolicyTests : Core.SceneTest
{
    private sealed class PauseProbe : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnApplicationPause(bool paused) => Calls.Add("pause " + paused);
    }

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
        focus.Apply(focused: false, minimised: true, Scene);
        focus.Apply(focused: true, minimised: false, Scene);
        Assert.Equal(["hidden", "pause True", "pause False", "shown"], calls);
    }

    [Fact]
    public void A_restored_window_gets_a_frame_of_the_scene_as_it_was_left_before_the_game_resumes()
    {
        var (_, calls) = Watch();
        var focus = new FocusTracker();
        var frame = Scene.Time.FrameCount;
        void Draw() => calls.Add("drawn at frame " + Scene.Time.FrameCount);
        focus.Apply(true, false, Scene, Draw);
        focus.Apply(false, true, Scene, Draw);
        focus.Apply(false, true, Scene, Draw);
        Assert.Equal(["hidden", "pause True"], calls);
        focus.Apply(true, false, Scene, Draw);
        focus.Apply(true, false, Scene, Draw);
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
        Assert.Equal(available, DisplayProbe.Available(needsServer, k => env.GetValueOrDefault(k)));
    }

    [Theory]
    [InlineData(false, false, null, null, false, true)]
    [InlineData(true, true, null, null, false, true)]
    [InlineData(true, false, "unix:/tmp/pulse", null, false, true)]
    [InlineData(true, false, null, "/run/user/0", true, true)]
    [InlineData(true, false, "  ", "/run/user/0", false, false)]
    [InlineData(true, false, null, null, false, false)]
    public void A_sound_device_may_be_there_with_a_card_or_a_sound_server_or_off_linux(bool linux, bool card, string? pulseServer, string? runtime, bool socket, bool available)
    {
        var env = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulseServer, ["XDG_RUNTIME_DIR"] = runtime };
        var missing = AudioProbe.Missing(linux, k => env.GetValueOrDefault(k), p => socket && p == Path.Combine("/run/user/0", "pulse", "native"), p => card && p == "/dev/snd");
        Assert.Equal(available, missing is null);
        if (!available) Assert.Contains("no sound card", missing);
    }

    [Fact]
    public void The_public_check_reads_this_process_environment_without_loading_graphics()
    {
        // Runs in the headless test process: it must answer, not crash.
        var expected = DisplayProbe.Available(DisplayProbe.NeedsDisplayServer, Environment.GetEnvironmentVariable);
        Assert.Equal(expected, WindowHost.DisplayAvailable());
    }
}
