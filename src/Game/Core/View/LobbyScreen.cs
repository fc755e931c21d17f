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
/// settings window, the map button (bottom left) the chapter map and the shop button (bottom right) the shop; their
/// presses are the buttons' and do not start the level.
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
    internal UiText? _chapterNumber;
    internal UiText? _chapterText;
    internal Loopcatch.ScreenAnimations.StarsRow? _bestStars;
    internal UiButton _mapButton = null!;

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

    protected override void OnShow()
    {
        _blockPanel.SetActive(true);
        ShowChapterAndStars();
    }

    /// <summary>The chapter of the level about to be played and its best stars; past the campaign, the finale that
    /// comes round again, marked as an encore.</summary>
    private void ShowChapterAndStars()
    {
        var level = Presenter.Model.levelProgressValue.Value;
        var template = Core.DISimple.ServiceLocator.IsServiceExist<Core.Level.LevelController>()
            ? Core.DISimple.ServiceLocator.Resolve<Core.Level.LevelController>()?.CurrentLevel?.LevelNumber ?? level
            : level;
        var (head, title) = ChapterLine(level, template);
        if (_chapterNumber is not null) _chapterNumber.Text = head;
        if (_chapterText is not null) _chapterText.Text = title;
        _chapterNumber?.Transform.Parent?.SceneObject.SetActive(title.Length > 0);
        if (_bestStars is null) return;
        // The best kept for the level file about to be played (a repeat adds to its own level's best); pale stars for
        // a level never won, so the player sees there are some to earn.
        var best = Core.DISimple.ServiceLocator.IsServiceExist<Core.PlayerModule.IPlayer>()
            ? Core.DISimple.ServiceLocator.Resolve<Core.PlayerModule.IPlayer>()?.Stars.BestStars(template) ?? 0
            : 0;
        _bestStars.Set(best);
    }

    /// <summary>("Chapter 2", "Barrels"); for a repeat of a finale ("Encore", its chapter's title); empty outside the chapters.</summary>
    public static (string Head, string Title) ChapterLine(int level, int template)
    {
        var chapter = Loopcatch.Levels.Chapters.Of(template);
        if (chapter == 0) return ("", "");
        var title = Loopcatch.TextTables.Texts.Get(Loopcatch.Levels.Chapters.TitleKey(chapter));
        var head = level != template
            ? Loopcatch.TextTables.Texts.Get(Loopcatch.TextTables.TextKey.LobbyEncore)
            : Loopcatch.TextTables.Texts.Format(Loopcatch.TextTables.TextKey.LobbyChapter, chapter);
        return (head, title);
    }

    protected override void OnAwake()
    {
        _settingsButton?.OnClick.AddListener(OpenSettings);
        _mapButton?.OnClick.AddListener(OpenMap);
        _shopButton?.OnClick.AddListener(OpenShop);
    }

    private static void OpenSettings() => ServiceLocator.Resolve<SettingsMenu>()?.Open();

    private static void OpenShop() => ServiceLocator.Resolve<Loopcatch.Shop.ShopPanel>()?.Open();

    private static void OpenMap() => ServiceLocator.Resolve<ChapterMap>()?.Open();
}
