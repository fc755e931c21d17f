/*
 * Checks the rates an FpsCounter works out and the text and colours an FpsDisplay makes of them.
 * The constructor puts both on one inactive object, wires them to labels and a restart button, and
 * activates the object last. Tests then call Frames, which steps the scene with an exact frame
 * length, and read the counter's numbers and the labels. The counter averages over a window of 60
 * frames unless a test changes the range, so 60 equal frames give a steady reading.
 */
using Core;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Tools;

namespace Game.Tests;

/// <summary>The frame-rate counter and display on one object, fed frames of chosen lengths.</summary>
// One test counts the bytes the display allocates.
[Collection(ProcessWideCollection.Name)]
public sealed class FpsDisplayTests : IDisposable
{
    private static readonly Rgba Smooth = new(0f, 1f, 0f), Playable = new(1f, 1f, 0f), Slow = new(1f, 0f, 0f);

    private readonly HeadlessHost _host = new();
    private readonly FpsCounter _counter;
    private readonly FpsDisplay _display;
    private readonly UiText _average, _highest, _lowest, _minFix;
    private readonly UiButton _restart;
    private readonly SceneScope _current;

    public FpsDisplayTests()
    {
        GameStatics.ResetForTests();
        _current = _host.Scene.Enter();
        var root = new SceneObject("Fps");
        root.AddComponent<Canvas>();
        UiText Label(string name) => new SceneObject(name, root.Transform).AddComponent<UiText>();
        (_average, _highest, _lowest, _minFix) = (Label("Average"), Label("Highest"), Label("Lowest"), Label("MinFix"));
        var button = new SceneObject("Restart", root.Transform);
        button.AddComponent<UiImage>();
        _restart = button.AddComponent<UiButton>();
        var holder = new SceneObject("Counter", root.Transform);
        // Kept inactive until both components have had their Setup, so that whatever they do on
        // activation finds the button, labels and thresholds in place.
        holder.SetActive(false);
        _counter = holder.AddComponent<FpsCounter>();
        _counter.Setup(_restart);
        _display = holder.AddComponent<FpsDisplay>();
        // High to low, as the thresholds are tried in order.
        _display.Setup(_average, _highest, _lowest, _minFix, [new(Smooth, 55), new(Playable, 30), new(Slow, 0)]);
        holder.SetActive(true);
    }

    public void Dispose() => _current.Dispose();

    /// <summary>
    /// Steps the scene directly instead of through the host, because each test has to choose the
    /// frame length itself.
    /// </summary>
    private void Frames(int count, float seconds)
    {
        for (var i = 0; i < count; i++) _host.Scene.Step(seconds);
    }

    /// <summary>
    /// The counter keeps the real rate while the text stops at two digits: 120 is counted as 120
    /// but shown as 99. For the colour, 45 misses the threshold of 55 and reaches 30, so it is
    /// yellow; 55 and 30 reach their own thresholds exactly.
    /// </summary>
    [Theory]
    [InlineData(60, "FPS 60", 0f, 1f, 0f)]
    [InlineData(120, "FPS 99", 0f, 1f, 0f)]
    [InlineData(55, "FPS 55", 0f, 1f, 0f)]
    [InlineData(45, "FPS 45", 1f, 1f, 0f)]
    [InlineData(30, "FPS 30", 1f, 1f, 0f)]
    [InlineData(20, "FPS 20", 1f, 0f, 0f)]
    public void A_steady_rate_shows_in_all_three_labels_as_two_digits_in_the_colour_of_the_first_threshold_it_reaches(int rate, string text, float r, float g, float b)
    {
        // A hair under 1/rate, so truncation lands on the rate itself.
        Frames(60, 1f / (rate + 0.01f));
        Assert.Equal(rate, _counter.AverageFPS);
        var colour = new Rgba(r, g, b);
        foreach (var label in new[] { _average, _highest, _lowest })
        {
            Assert.Equal(text, label.Text);
            Assert.Equal(colour, label.Color);
        }
        // Cutting the first four characters removes "FPS ", so "FPS 45" becomes "Frame 45".
        Assert.Equal(rate < 100 ? "Frame " + text[4..] : "Frame 99", _minFix.Text);
    }

    /// <summary>
    /// The rates are truncated: 0.15 * 0.999 seconds gives about 6.67, shown as 06. Were the capped
    /// game time used, all three cases would read 10.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 6, "FPS 06")]
    [InlineData(0.5f, 2, "FPS 02")]
    [InlineData(1f, 1, "FPS 01")]
    public void Frames_longer_than_the_game_step_cap_show_their_real_rate(float seconds, int rate, string text)
    {
        // Game time takes at most a tenth of a second of a frame; the display reads real time.
        Frames(60, seconds * 0.999f);
        Assert.Equal(rate, _counter.LowersFPS);
        Assert.Equal(text, _lowest.Text);
        Assert.Equal(Slow, _lowest.Color);
    }

    [Fact]
    public void The_window_gives_average_highest_and_lowest_of_its_last_frames_only()
    {
        Frames(30, 1f / 40.01f);
        Frames(30, 1f / 80.01f);
        // (30 * 40 + 30 * 80) / 60 = 60, a rate that none of the frames had.
        Assert.Equal(60, _counter.AverageFPS);
        Assert.Equal(80, _counter.HighestPFS);
        Assert.Equal(40, _counter.LowersFPS);
        // Thirty more fast frames push the slow ones out of the 60-frame window.
        Frames(30, 1f / 80.01f);
        Assert.Equal(80, _counter.LowersFPS);
        // The lowest since restart was taken while the slow frames were still in the full window,
        // and it keeps 40 after they have left.
        Assert.Equal(40, _counter.MinFpsFix);
        Assert.Equal("Frame 40", _minFix.Text);
    }

    [Fact]
    public void Until_the_window_is_full_its_empty_slots_count_as_zero_and_the_lowest_since_restart_waits()
    {
        Frames(30, 1f / 60.01f);
        // Thirty frames of 60 and thirty empty slots give 30 * 60 / 60 = 30. The empty slots also
        // make the lowest 0, and that 0 must not reach the lowest since restart, which would then
        // never rise again.
        Assert.Equal(30, _counter.AverageFPS);
        Assert.Equal(0, _counter.LowersFPS);
        Assert.Equal("FPS 00", _lowest.Text);
        Assert.Equal(Slow, _lowest.Color);
        Assert.Equal(FpsCounter.MinFpsFixStart, _counter.MinFpsFix);
        Assert.Equal("Frame 99", _minFix.Text);
    }

    [Fact]
    public void The_restart_button_sets_the_lowest_since_restart_back_until_the_next_complete_window()
    {
        Frames(60, 1f / 25.01f);
        Frames(60, 1f / 60.01f);
        Assert.Equal(25, _counter.MinFpsFix);
        _restart.OnClick.Invoke();
        // The value goes back at the click itself, before another frame has run.
        Assert.Equal(100, _counter.MinFpsFix);
        // One frame is enough because the restart leaves the window filled: it still holds 60
        // frames at the rate of 60.
        Frames(1, 1f / 60.01f);
        Assert.Equal(60, _counter.MinFpsFix);
        Assert.Equal("Frame 60", _minFix.Text);
    }

    [Fact]
    public void A_frame_range_of_zero_becomes_one_frame()
    {
        // The zero is put right by the time a frame has run, so the range is read after one. A
        // window of one slot is full at once, and the lowest is therefore 50 and not 0.
        _counter.FrameRange = 0;
        Frames(1, 1f / 50.01f);
        Assert.Equal(1, _counter.FrameRange);
        Assert.Equal(50, _counter.AverageFPS);
        Assert.Equal(50, _counter.LowersFPS);
    }

    [Fact]
    public void Zero_length_frames_show_as_fast_not_as_a_wrapped_negative_average()
    {
        // One divided by a zero float is infinity, and sixty very large whole rates added as ints
        // could wrap below zero. The average must stay positive, and the text still stops at 99.
        Frames(60, 0f);
        Assert.True(_counter.AverageFPS > 0, $"average {_counter.AverageFPS}");
        Assert.Equal("FPS 99", _average.Text);
        Assert.Equal(Smooth, _average.Color);
    }

    [Fact]
    public void The_table_holds_00_to_99_and_changing_rates_allocate_nothing()
    {
        Assert.Equal(100, _display.StringsFrom00To99.Count);
        Assert.Equal("00", _display.StringsFrom00To99[0]);
        Assert.Equal("07", _display.StringsFrom00To99[7]);
        Assert.Equal("99", _display.StringsFrom00To99[99]);
        // Two full windows run before the measurement, so that first-use allocations fall outside
        // it.
        Frames(120, 1f / 50.01f);
        // The rates alternate between 33 and 71, so the lowest and highest change and the average
        // moves from 50 towards 52. The labels therefore have to take new text and colours without
        // allocating.
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var i = 0; i < 120; i++) Frames(1, i % 2 == 0 ? 1f / 33.01f : 1f / 71.01f);
        }));
    }
}
