using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.UI;
using Loopcatch.TextTables;
using Loopcatch.Watching;

namespace Loopcatch.ScreenTemplates;

public static partial class UiTemplates
{
    /// <summary>Over the gameplay screen, under the windows.</summary>
    public const int WatchHintOrder = 6;

    /// <summary>The speed-up while the ropes are watched, with its one-time hint: a pill low on the screen, over the
    /// ground between the platform and the player's figure. It takes no presses: the hold it asks for is anywhere.</summary>
    public static FasterWatching BuildFasterWatching(Transform parent)
    {
        var (root, _) = OverlayRoot("FasterWatching", parent, WatchHintOrder);
        var text = Texts.Get(TextKey.WatchHoldFaster);
        var width = Math.Clamp(UiText.Measure(text, 44f).X + 60f, 360f, 680f);
        var pill = Node("Hint", root.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(width, 86f));
        pill.GrowsWithText = true;
        Image<UiImage>(pill, Bar, corner: 43f);
        Label(pill.Transform, "Text", text, 44f, Paper, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - 30f, 70f)).RaycastTarget = false;
        var watching = root.AddComponent<FasterWatching>();
        watching._hint = pill.SceneObject;
        return watching;
    }
}
