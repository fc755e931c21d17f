using System.Numerics;
using Loopcatch.Engine;

namespace Loopcatch.Hints;

/// <summary>On a platform where hints first show: their topics, and the ghost's loops in the platform's frame (none
/// when no ghost was planned for this layout).</summary>
public sealed class FirstSightPlace : Component
{
    public List<HintTopic> Topics = new();
    public List<Vector2[]> Loops = new();
}
