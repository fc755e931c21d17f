using System.Numerics;
using Core.Level;
using Core.Resourses;
using Loopcatch.Common;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Loopcatch.Hints;
using Loopcatch.Levels.Files;

namespace Loopcatch.Levels.Building;

public static partial class LevelBuilder
{
    /// <summary>Most ghost loops a platform can show: one per rope of the largest allowance.</summary>
    private const int MaxGhostLoops = 8;

    /// <summary>The first-appearance hint: a card of lines over the panel's top and the ghost's line strips, which
    /// only the panel draws. Hidden until a platform's view slides in with something new on it.</summary>
    private static FirstSightHint BuildFirstSightHint(Transform parent)
    {
        var so = new SceneObject("FirstSightHint", parent) { Layer = GameLayers.Ui };
        var canvas = so.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 20; // over the gameplay screen's HUD, under the pause menu

        var card = new SceneObject("Card", so.Transform) { Layer = GameLayers.Ui };
        var rect = card.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        // Over the HUD's pills, which planning does not need, and clear of the deck where things may stand.
        rect.AnchoredPosition = new Vector2(0f, 10f);
        rect.SizeDelta = new Vector2(-24f, FirstSightHint.OneCardHeight);
        var back = card.AddComponent<UiImage>();
        back.Color = new Rgba(0.1f, 0.12f, 0.18f, 1f); // whole: the HUD under it must not show through
        back.CornerRadius = 22f;
        back.RaycastTarget = false;
        var line = UiRect.Create("Line", card.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660f, FirstSightHint.OneCardHeight - 4f), new Vector2(0.5f, 0.5f));
        var text = line.SceneObject.AddComponent<UiText>();
        text.FontSize = FirstSightHint.OneLineSize;
        text.WordWrap = true;
        text.Color = Rgba.White;

        var hint = so.AddComponent<FirstSightHint>();
        hint._card = card;
        hint._cardRect = rect;
        hint._textRect = line;
        hint._text = text;
        hint._back = back;
        var ghosts = new LineRenderer[MaxGhostLoops];
        for (var i = 0; i < ghosts.Length; i++)
        {
            var strip = new SceneObject($"Ghost{i}", parent) { Layer = GameLayers.PlatformView };
            var l = strip.AddComponent<LineRenderer>();
            l.Width = 0.16f;
            l.Enabled = false;
            l.EnsureCapacity(64);
            ghosts[i] = l;
        }
        hint._ghosts = ghosts;
        return hint;
    }

    /// <summary>Marks the platforms of <paramref name="levels"/> where hints first show, in level order, with their
    /// topics and ghosts (<paramref name="ghosts"/>, else the game's own), and gives those levels the hint; the others
    /// carry nothing of it, so their copies cost what they did.</summary>
    public static void MarkFirstSights(IReadOnlyList<LevelData> templates, IReadOnlyList<LevelDefinition> levels, IReadOnlyList<Ghost>? ghosts = null)
    {
        var plan = FirstSights.Plan(levels);
        foreach (var def in levels)
        {
            var template = templates.FirstOrDefault(t => t.LevelNumber == def.LevelNumber);
            var platforms = template?.SceneObject.GetComponent<LevelMap>()?.PlatformController._platform;
            if (platforms is null) continue;
            foreach (var p in def.FightingPlatforms)
            {
                if (!plan.TryGetValue((def.LevelNumber, p.Number), out var topics)) continue;
                var platform = platforms.FirstOrDefault(x => x._numberPlatform == p.Number);
                if (platform is null) continue;
                var place = platform.SceneObject.GetComponent<FirstSightPlace>() ?? platform.SceneObject.AddComponent<FirstSightPlace>();
                if (template!.SceneObject.GetComponentInChildren<FirstSightHint>(includeInactive: true) is null)
                    using (Scene.EnterNone()) BuildFirstSightHint(template.SceneObject.Transform);
                place.Topics = topics;
                place.Loops = GhostStrokes.For(def, p, ghosts)?.Loops.Select(l => l.ToArray()).ToList() ?? new List<Vector2[]>();
            }
        }
    }
}
