using Core.DISimple;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Shop;

/// <summary>Puts the hat worn in the shop on the player's figure, at once when it changes (the lobby shows it).</summary>
public sealed class PlayerLooks : Component
{
    internal MeshRenderer _hat = null!;
    private Wardrobe? _shop;
    private Action? _onChanged;

    protected override void OnEnable()
    {
        _shop = ServiceLocator.IsServiceExist<Wardrobe>() ? ServiceLocator.Resolve<Wardrobe>() : null;
        if (_shop is null) return;
        _onChanged ??= Apply;
        _shop.Changed += _onChanged;
        Apply();
    }

    protected override void OnDisable()
    {
        if (_shop is not null && _onChanged is not null) _shop.Changed -= _onChanged;
        _shop = null;
    }

    private void Apply()
    {
        if (_shop is not null && _hat is not null) _hat.Mesh = HatLooks.Mesh(_shop.Worn(ShopItemKind.Hat).Id);
    }

    public string WornHat => _shop?.Worn(ShopItemKind.Hat).Id ?? "hat.classic";

    public MeshData? HatMesh => _hat?.Mesh;
}
