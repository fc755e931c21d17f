using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.Rope;

namespace Loopcatch.Rope;

/// <summary>Draws the rope on the same object through its line strip: the active particles in order, closed for a loop.</summary>
public sealed class RopeLine : Component
{
    private RopeActor? _actor;
    private LineRenderer? _line;

    private bool _visible;

    /// <summary>Whether the rope is drawn; off until the rope is laid out. It takes the colour and strands worn in
    /// the shop as it comes out, and keeps them until it is gone.</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            if (value && !_visible) Dress();
            _visible = value;
        }
    }

    private void Dress()
    {
        if (_line is null || !Core.DISimple.ServiceLocator.IsServiceExist<Loopcatch.Shop.Wardrobe>()) return;
        var shop = Core.DISimple.ServiceLocator.Resolve<Loopcatch.Shop.Wardrobe>()!;
        _line.Color = shop.Worn(Loopcatch.Shop.ShopItemKind.RopeColour).Colour;
        var strands = shop.Worn(Loopcatch.Shop.ShopItemKind.RopePattern).Strands;
        _line.Striped = strands != Loopcatch.Shop.RopeStrands.Smooth;
        _line.StripeColor = strands == Loopcatch.Shop.RopeStrands.Candy ? Rgba.White : null;
    }

    protected override void Awake()
    {
        _actor = GetComponent<RopeActor>();
        _line = GetComponent<LineRenderer>();
    }

    protected override void LateUpdate()
    {
        if (_line is null) return;
        var solver = _actor?.Solver;
        if (!Visible || solver is null || _actor is not { IsLoaded: true })
        {
            _line.PositionCount = 0;
            return;
        }
        var n = _actor.ActiveParticleCount;
        _line.Loop = _actor.Loop;
        _line.PositionCount = n;
        var indices = _actor.SolverIndices;
        for (var i = 0; i < n; i++)
        {
            var p = solver.GetParticlePosition(indices[i]);
            _line.SetPosition(i, new System.Numerics.Vector3(p.X, p.Y, p.Z));
        }
    }
}
