using System.Numerics;
using Loopcatch.Engine;

namespace Loopcatch.Actors.Looks;

/// <summary>
/// Keeps what floats over a figure upright and in place whatever the body does (turned by the level, dragged by a
/// rope, thrown by a blast): its panel icon lying flat over its head, and its bubbles.
/// </summary>
public sealed class FigureOverlays : Component
{
    private readonly List<Transform> _nodes = new();
    private readonly List<Vector3> _offsets = new();

    /// <summary>Keeps <paramref name="node"/> at the figure's feet plus <paramref name="offset"/> (world axes), unturned.</summary>
    public void Keep(Transform node, Vector3 offset)
    {
        _nodes.Add(node);
        _offsets.Add(offset);
    }

    protected override void LateUpdate()
    {
        var feet = Transform.Position;
        for (var i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            if (!IsAlive(n)) continue;
            n.Position = feet + _offsets[i];
            n.Rotation = Quaternion.Identity;
        }
    }
}
