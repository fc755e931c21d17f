using Core.UI;
using Core.View;
using Loopcatch.Engine.UI;
using Loopcatch.ScreenAnimations;

namespace Game.Tests;

/// <summary>Where the win window's confetti is drawn: inside the game's screen, and under the card with its title.</summary>
public sealed class WinConfettiTests : ScreenFixture
{
    [Fact]
    public void Confetti_stays_inside_the_screen_s_sides_and_is_drawn_under_the_card()
    {
        var win = (LevelCompletedWindow)Win().View;
        win.Show();
        var elements = win.SceneObject.GetComponentsInChildren<UiElement>().ToList();
        var pieces = elements.Where(e => e.SceneObject.Name.StartsWith("Confetti", StringComparison.Ordinal)).ToList();
        var card = win.Transform.Find("Card")!.SceneObject.GetComponent<UiImage>()!;
        Assert.NotEmpty(pieces);
        // Elements are drawn in this order: every piece before the card is under the card and its title.
        Assert.All(pieces, p => Assert.True(elements.IndexOf(p) < elements.IndexOf(card), $"{p.SceneObject.Name} is drawn over the card"));

        var screen = Scene.Screen;
        var seenNearSides = 0;
        for (var t = 0f; t < WinCelebration.FallSeconds; t += Host.FrameSeconds)
        {
            Host.Step();
            foreach (var p in pieces)
            {
                if (p.Color.A <= 0f) continue;
                var r = UiLayout.ScreenRect(p.SceneObject, screen);
                Assert.True(r.X >= 0f && r.Right <= screen.Width, $"{p.SceneObject.Name} drawn at x {r.X:0}..{r.Right:0} at {t:0.00} s, outside the screen's 0..{screen.Width}");
                if (r.X < 40f || r.Right > screen.Width - 40f) seenNearSides++;
            }
        }
        // The bursts still reach the sides: they are folded in, not shrunk.
        Assert.True(seenNearSides > 0);
    }
}
