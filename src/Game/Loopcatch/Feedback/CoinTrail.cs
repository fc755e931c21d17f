using System.Numerics;
using Core.DISimple;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;

using Loopcatch.Shop;

namespace Loopcatch.Feedback;

/// <summary>
/// The trail worn in the shop behind a flying coin: a thin line through the coin's last places, drawn from the flight's
/// start until the coin lands. Nothing is drawn with no trail worn. Looks only: the flight and its pay are the coin's own.
/// </summary>
public sealed class CoinTrail : Component
{
    /// <summary>Places the trail runs through, the coin's own included.</summary>
    public const int Length = 16;

    // Made when a flight with a trail worn starts: a level's many coins cost nothing while no trail is worn.
    private Vector3[] _places = [];
    private int _count;
    private TestDram? _flight;
    private LineRenderer? _line;
    private bool _dressed;

    protected override void Awake() => _flight = GetComponent<TestDram>();

    protected override void LateUpdate()
    {
        if (_flight is null) return;
        if (_flight.T <= 0f || _flight.IsLanded || _flight.Coin is null)
        {
            if (_line is { PositionCount: not 0 }) _line.PositionCount = 0;
            _count = 0;
            return;
        }
        if (!_dressed) Dress();
        if (_line is null) return;
        // The newest place first; the oldest drops off the end.
        for (var i = Math.Min(_count, Length - 1); i > 0; i--) _places[i] = _places[i - 1];
        _places[0] = _flight.Coin.Transform.Position;
        _count = Math.Min(_count + 1, Length);
        _line.PositionCount = _count;
        for (var i = 0; i < _count; i++) _line.SetPosition(i, _places[i]);
    }

    public bool IsDrawn => _line is { PositionCount: > 1 };

    private void Dress()
    {
        _dressed = true;
        var worn = ServiceLocator.IsServiceExist<Wardrobe>() ? ServiceLocator.Resolve<Wardrobe>()!.Worn(ShopItemKind.CoinTrail) : null;
        if (worn is not { Colour.A: > 0f }) return;
        _places = new Vector3[Length];
        _line = SceneObject.AddComponent<LineRenderer>();
        _line.EnsureCapacity(Length);
        _line.Width = 0.14f;
        _line.Color = worn.Colour;
    }
}
