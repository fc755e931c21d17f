using System.Numerics;

namespace Loopcatch.Engine.Rendering;

/// <summary>A polyline in world space; <see cref="PositionCount"/> points are drawn, in order.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = new Vector3[16];
    private int _count;

    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>World width of the line; default 0.2.</summary>
    public float Width { get; set; } = 0.2f;
    public bool Loop { get; set; }
    /// <summary>Drawn as a round cord: darker at its edges than along its middle, so it reads as a tube from any side.</summary>
    public bool Shaded { get; set; }
    /// <summary>Every other segment a shade darker (the twist of a rope's strands).</summary>
    public bool Striped { get; set; }
    /// <summary>With <see cref="Striped"/>: the colour of every other segment instead of a darker shade.</summary>
    public Rgba? StripeColor { get; set; }

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Position count cannot be negative.");
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (var i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    /// <summary>Room for <paramref name="count"/> points, so that a line growing up to that many never allocates.</summary>
    public void EnsureCapacity(int count)
    {
        if (count > _positions.Length) Array.Resize(ref _positions, count);
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"Line has {_count} points.");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"Line has {_count} points.");
        return _positions[index];
    }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    protected internal override void OnCopied()
    {
        // Copies must not share the point buffer with their template.
        _positions = (Vector3[])_positions.Clone();
    }
}
