using Core.View;
using Loopcatch.Engine.UI;
using Loopcatch.Overlays;

namespace Game.Tests;

/// <summary>The lobby's arrow as it is drawn: an arrow, not a bar, pointing down at Tap to play, clear of everything else.</summary>
public sealed class LobbyArrowTests : ScreenFixture
{
    [Theory]
    [InlineData(1f)]
    [InlineData(TextChoices.LargeScale)]
    public void The_arrow_is_drawn_as_an_arrow_whose_tip_points_at_tap_to_play(float textScale)
    {
        UiSystem.EnsureIn(Scene).TextScale = textScale;
        var lobby = (LobbyScreen)Lobby().View;
        lobby.Show();
        var screen = Scene.Screen;
        var arrow = lobby.Transform.Find("Arrow")!;
        var pill = UiLayout.ScreenRect(lobby.Transform.Find("TapPill")!.SceneObject, screen);
        var others = new[] { "TapPill", "LevelPill", "HandAnchor/Hand", "HandAnchor/Finger", "Coins", "SettingsButton" }
            .Select(n => (n, lobby.Transform.Find(n)!.SceneObject)).ToList();
        Assert.Same(lobby._arrowImage.SceneObject, arrow.Find("Shaft")!.SceneObject);
        for (var i = 0; i < 90; i++)
        {
            Host.Step();
            var parts = arrow.SceneObject.GetComponentsInChildren<UiImage>()
                .Where(p => p.IsActiveAndEnabled && p.Color.A > 0.5f)
                .Select(p => UiLayout.ScreenRect(p.SceneObject, screen)).OrderBy(r => r.Y).ToList();
            Assert.True(parts.Count >= 3, $"the arrow has {parts.Count} visible parts");
            var shaft = parts[0];
            var widest = parts.Max(r => r.Width);
            var tip = parts[^1];
            var left = parts.Min(r => r.X);
            var right = parts.Max(r => r.Right);
            // An arrow: a head much wider than its shaft, narrowing to a tip at its lowest end, taller than wide.
            Assert.True(widest > 2.5f * shaft.Width, $"head {widest:0} wide over a shaft {shaft.Width:0} wide");
            Assert.True(tip.Width < 0.2f * widest, $"tip {tip.Width:0} wide");
            Assert.True(tip.Bottom - shaft.Y > right - left, "lies flat like a bar");
            for (var k = parts.IndexOf(parts.First(r => r.Width == widest)) + 1; k < parts.Count; k++)
                Assert.True(parts[k].Width <= parts[k - 1].Width, "the head does not narrow towards the tip");
            // Pointing at the pill: the tip just above its top, over its middle.
            Assert.InRange(tip.Center.X, pill.X + pill.Width * 0.3f, pill.Right - pill.Width * 0.3f);
            Assert.InRange(pill.Y - tip.Bottom, 0f, 60f);
            foreach (var (name, so) in others)
            {
                var o = UiLayout.ScreenRect(so, screen);
                Assert.False(left < o.Right && o.X < right && shaft.Y < o.Bottom && o.Y < tip.Bottom, $"the arrow covers {name}");
            }
        }
    }
}
