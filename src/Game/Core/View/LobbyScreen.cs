using Core.DISimple;
using Core.View.Presenters;
using Loopcatch.Audio;
using Loopcatch.Engine;
using Loopcatch.Engine.UI;
using Loopcatch.Overlays;

namespace Core.View;

/// <summary>
/// The lobby: coins and "Level N", and a press anywhere on it starts the level. The block panel is up from
/// each showing until the press. The arrow and the pointing hand are decoration the view only holds. The gear opens the
/// settings window and the shop button at the bottom right the shop; their presses are the buttons' and do not start the level.
/// </summary>
public class LobbyScreen : BaseView, ILobbyScreenView, IPointerDownHandler
{
    public ILobbyScreenPresenter Presenter { get; set; } = null!;

    /// <summary>Kept for callers that ask; nothing sets it.</summary>
    public bool IsShowed { get; set; }

    internal UiText _coinsText = null!;
    internal UiText _levelXnumber = null!;
    internal SceneObject _blockPanel = null!;
    internal UiImage _arrowImage = null!;
    internal UiImage _handImage = null!;
    internal Transform _handAnchor = null!;
    internal UiButton _settingsButton = null!;
    internal UiButton _shopButton = null!;

    public override ViewType View => ViewType.Screen;

    public void Init()
    {
    }

    public void InitPresenter(ILobbyScreenPresenter presenter)
    {
        Presenter = presenter;
        Presenter.Model.levelProgressValue.OnValueChanged += SetLevelsProgress;
        Presenter.Model.MoneyValue.OnValueChanged += SetCoinsValue;
    }

    public void SetCoinsValue(int money) => _coinsText.Text = money.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SetLevelsProgress(int level) => _levelXnumber.Text = Loopcatch.TextTables.Texts.Format(Loopcatch.TextTables.TextKey.LevelNumber, level);

    public void OnPointerDown(UiPointerEvent eventData)
    {
        GameAudio.Of(Scene)?.Play(SoundEffect.Button);
        Presenter.OnPlayTap();
        _blockPanel.SetActive(false);
    }

    protected override void OnShow() => _blockPanel.SetActive(true);

    protected override void OnAwake()
    {
        _settingsButton?.OnClick.AddListener(OpenSettings);
        _shopButton?.OnClick.AddListener(OpenShop);
    }

    private static void OpenSettings() => ServiceLocator.Resolve<SettingsMenu>()?.Open();

    private static void OpenShop() => ServiceLocator.Resolve<Loopcatch.Shop.ShopPanel>()?.Open();
}
