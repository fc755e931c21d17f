using System.Numerics;
using Core.Gameplay;

namespace Core.Level;

/// <summary>
/// What the player's strokes and ropes did on the current platform, kept so that a lost platform can be explained:
/// the outline of each lasso as it was drawn (x, z), the rope that took it, and how many strokes ran out of ink since
/// the platform (or its reset) began. Read only; nothing of it takes part in the judgment.
/// </summary>
public sealed class PlatformTrail
{
    private readonly List<(Vector2[] Outline, RopeElement Rope)> _lassos = new();

    public IReadOnlyList<(Vector2[] Outline, RopeElement Rope)> Lassos => _lassos;

    /// <summary>Strokes refused because closing them would take more ink than was left.</summary>
    public int StrokesOutOfInk { get; private set; }

    internal void Clear()
    {
        _lassos.Clear();
        StrokesOutOfInk = 0;
    }

    internal void ClearStrokes() => StrokesOutOfInk = 0;

    internal void InkRanOut() => StrokesOutOfInk++;

    /// <summary>Notes a lasso as it is loaded; its markers are read now, before the rope moves anything.</summary>
    internal void Loaded(RopeElement rope)
    {
        var markers = rope.PointList;
        var outline = new Vector2[markers.Count];
        for (var i = 0; i < outline.Length; i++)
        {
            var p = markers[i].Transform.Position;
            outline[i] = new Vector2(p.X, p.Z);
        }
        _lassos.Add((outline, rope));
    }
}
