using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Actors.Looks;

/// <summary>
/// Keeps what floats over a figure upright and in place whatever the body does (turned by the level, dragged by a
/// rope, thrown by a blast, squashed): its panel icon lying flat over its head, its bubbles, and its marker, which
/// stays just above the drawn body and points down at it.
/// </summary>
public sealed class FigureOverlays : Component
{
    private readonly List<Transform> _nodes = new();
    private readonly List<Vector3> _offsets = new();
    private readonly List<Transform> _above = new();
    private readonly List<float> _gaps = new();
    private MeshRenderer? _body;

    /// <summary>Keeps <paramref name="node"/> at the figure's feet plus <paramref name="offset"/> (world axes), unturned.</summary>
    public void Keep(Transform node, Vector3 offset)
    {
        _nodes.Add(node);
        _offsets.Add(offset);
    }

    /// <summary>Keeps <paramref name="node"/> unturned, <paramref name="gap"/> over the top of what <paramref name="body"/>
    /// draws, above the middle of it.</summary>
    public void KeepAbove(Transform node, MeshRenderer body, float gap)
    {
        _body = body;
        _above.Add(node);
        _gaps.Add(gap);
    }

    /// <summary>The point <paramref name="gap"/> over the top of what <paramref name="body"/> draws, above its middle.</summary>
    public static Vector3 Above(MeshRenderer body, float gap)
    {
        body.GetWorldBounds(out var min, out var max);
        return new Vector3((min.X + max.X) * 0.5f, max.Y + gap, (min.Z + max.Z) * 0.5f);
    }

    protected override void LateUpdate() => Place();

    /// <summary>Puts everything kept where it belongs now; also for effects that change the body later in the frame.</summary>
    public void Place()
    {
        var feet = Transform.Position;
        for (var i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            if (!IsAlive(n)) continue;
            n.Position = feet + _offsets[i];
            n.Rotation = Quaternion.Identity;
        }
        if (_body is null || !IsAlive(_body)) return;
        for (var i = 0; i < _above.Count; i++)
        {
            var n = _above[i];
            if (!IsAlive(n)) continue;
            n.Position = Above(_body, _gaps[i]);
            n.Rotation = Quaternion.Identity;
        }
    }
}
