using System.Globalization;
using Core.DISimple;
using Loopcatch.Audio;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Loopcatch.TextTables;

namespace Loopcatch.Shop;

/// <summary>
/// The shop's window, opened from the lobby: one tab per kind of item, a row per item with its look, its name and a
/// button that buys it (its price), puts it on (Wear) or says it is on (Worn), and the player's coins. A purchase
/// the coins do not cover changes nothing and says so. Registered as a service while it exists, for the lobby's button.
/// </summary>
public sealed class ShopPanel : Component
{
    /// <summary>One line of the list; the template builds as many as the largest kind has items.</summary>
    [Serializable]
    internal sealed class Row
    {
        public SceneObject Root = null!;
        public UiImage Swatch = null!;
        public UiImage Stripe = null!;
        public UiText Name = null!;
        public UiButton Action = null!;
        public UiImage ActionImage = null!;
        public UiText ActionText = null!;
        public SceneObject ActionCoin = null!;
    }

    internal SceneObject _panel = null!;
    internal UiText _coins = null!;
    internal UiText _message = null!;
    internal UiButton _close = null!;
    internal UiButton[] _tabs = [];
    internal UiImage[] _tabImages = [];
    internal Row[] _rows = [];
    internal Rgba _buyColour, _wearColour, _wornColour, _tabColour, _tabChosenColour;

    private ShopItemKind _kind = ShopItemKind.Hat;
    private readonly List<ShopItem> _shown = new();
    private float _messageLeft;

    public bool IsOpen => _panel is { } p && p.ActiveSelf;

    public ShopItemKind Kind => _kind;

    /// <summary>The items of the open tab, in the order of the rows.</summary>
    public IReadOnlyList<ShopItem> Shown => _shown;

    internal IReadOnlyList<Row> Rows => _rows;

    protected override void Awake()
    {
        _panel?.SetActive(false);
        _close?.OnClick.AddListener(Close);
        for (var i = 0; i < _tabs.Length; i++)
        {
            var kind = (ShopItemKind)i;
            _tabs[i].OnClick.AddListener(() => ShowKind(kind));
        }
        for (var i = 0; i < _rows.Length; i++)
        {
            var row = i;
            _rows[i].Action.OnClick.AddListener(() => Press(row));
        }
        ServiceLocator.Register<ShopPanel>(this);
    }

    protected override void OnDestroy()
    {
        if (ServiceLocator.IsServiceExist<ShopPanel>() && ReferenceEquals(ServiceLocator.Resolve<ShopPanel>(), this)) ServiceLocator.Unregister<ShopPanel>();
    }

    protected override void Update()
    {
        if (_messageLeft <= 0f || _message is null) return;
        _messageLeft -= Time.UnscaledDeltaTime;
        if (_messageLeft <= 0f) _message.SceneObject.SetActive(false);
    }

    private static Wardrobe? TheShop() => ServiceLocator.IsServiceExist<Wardrobe>() ? ServiceLocator.Resolve<Wardrobe>() : null;

    public void Open()
    {
        if (TheShop() is null) return;
        _panel.SetActive(true);
        _message.SceneObject.SetActive(false);
        Log.Info("Shop opened");
        ShowKind(_kind);
    }

    public void Close()
    {
        if (!IsOpen) return;
        _panel.SetActive(false);
        Log.Info("Shop closed");
    }

    public void ShowKind(ShopItemKind kind)
    {
        _kind = kind;
        _shown.Clear();
        _shown.AddRange(ShopCatalog.OfKind(kind));
        Refresh();
    }

    /// <summary>The row's button: buys what is not owned, puts on what is.</summary>
    public void Press(int row)
    {
        if (TheShop() is not { } shop || row < 0 || row >= _shown.Count) return;
        var item = _shown[row];
        var audio = GameAudio.Of(Scene);
        if (shop.Owns(item))
        {
            shop.TryWear(item);
            audio?.Play(SoundEffect.Button);
        }
        else if (shop.TryBuy(item) == Purchase.Bought) audio?.Play(SoundEffect.Coin);
        else
        {
            audio?.Play(SoundEffect.LoopRefused);
            _message.SceneObject.SetActive(true);
            _messageLeft = 1.6f;
        }
        Refresh();
    }

    private void Refresh()
    {
        if (TheShop() is not { } shop) return;
        _coins.Text = shop.Coins.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < _tabImages.Length; i++) _tabImages[i].Color = i == (int)_kind ? _tabChosenColour : _tabColour;
        for (var i = 0; i < _rows.Length; i++)
        {
            var row = _rows[i];
            row.Root.SetActive(i < _shown.Count);
            if (i >= _shown.Count) continue;
            var item = _shown[i];
            row.Name.Text = Texts.Get(item.NameKey);
            (row.Swatch.Color, var stripe) = Swatch(item, shop.Worn(ShopItemKind.RopeColour).Colour);
            row.Stripe.SceneObject.SetActive(stripe is not null);
            if (stripe is { } s) row.Stripe.Color = s;
            var worn = shop.Worn(item.Kind) == item;
            var owned = shop.Owns(item);
            row.ActionCoin.SetActive(!owned);
            row.ActionText.Text = worn ? Texts.Get(TextKey.ShopWorn) : owned ? Texts.Get(TextKey.ShopWear) : item.Price.ToString(CultureInfo.InvariantCulture);
            row.ActionImage.Color = worn ? _wornColour : owned ? _wearColour : _buyColour;
        }
    }

    /// <summary>The colour shown beside an item's name, and a second one for strands that show one (on the rope
    /// colour worn).</summary>
    private static (Rgba Main, Rgba? Stripe) Swatch(ShopItem item, Rgba rope) => item.Kind switch
    {
        ShopItemKind.Hat => (HatLooks.MainColour(item.Id), null),
        ShopItemKind.RopeColour => (item.Colour, null),
        ShopItemKind.RopePattern => (rope, item.Strands switch
        {
            RopeStrands.Twisted => Darker(rope),
            RopeStrands.Candy => Rgba.White,
            _ => null,
        }),
        _ => item.Colour.A > 0f ? (item.Colour, null) : (new Rgba(0.75f, 0.77f, 0.8f), null),
    };

    private static Rgba Darker(Rgba c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f);
}
