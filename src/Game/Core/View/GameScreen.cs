/*
 * Shows the coin count, level number and platform bar during play, and passes the fight and
 * add-soldier presses on. Data comes in through InitPresenter, which hooks setters to the
 * presenter's model, so later model changes reach the texts and the bar by themselves. Presses go
 * the other way, from the buttons hooked in OnAwake to the presenter. The soldier elements are not
 * hooked to the model here; callers switch them through the public setters.
 */
using System.Globalization;
using Core.View.Presenters;
using Loopcatch.Engine;
using Loopcatch.Engine.UI;
using Loopcatch.ScreenAnimations;
using Loopcatch.ScreenTemplates;

namespace Core.View;

/// <summary>The gameplay screen: coins, "Level N" with a bar of the level's platforms won so far; the soldier elements
/// are switched by the level's callbacks.</summary>
public class GameScreen : BaseView, IGameplayScreenView
{
    public IGameplayScreenPresenter Presenter { get; set; } = null!;

    internal SceneObject _levelXGamobjekt = null!;
    internal UiText _levelNumber = null!;
    internal UiButton _fightButton = null!;
    internal UiButton _addSolderButton = null!;
    internal UiImage _imageFreeSolderFromlevel = null!;
    internal UiText _additionalFreeSoldiersFromTheLevel = null!;
    internal UiText _textCoinsAddNewSolder = null!;
    internal UiText _coinsAmount = null!;
    internal UiImage _leveProgressValue = null!;
    internal SceneObject _coinIcon = null!;
    internal UiPulse _coinsPulse = null!;
    internal UiPulse _coinIconPulse = null!;
    /// <summary>
    /// Last amount written, null until the first one, so that SetCoinsValue can tell a gain from
    /// the opening value.
    /// </summary>
    private int? _shownCoins;

    public override ViewType View => ViewType.Screen;

    /// <summary>Whether the screen's object is active.</summary>
    public bool IsShowed => SceneObject.ActiveSelf;

    public void Init()
    {
    }

    /// <summary>
    /// Adds handlers and removes none, so a second call on the same model would run each setter
    /// twice per change.
    /// </summary>
    public void InitPresenter(IGameplayScreenPresenter presenter)
    {
        Presenter = presenter;
        // Despite its name this value feeds the level number; the bar is filled from
        // PlatformsCleared below.
        Presenter.Model.levelProgressValue.OnValueChanged += SetProgressValue;
        Presenter.Model.MoneyValue.OnValueChanged += SetCoinsValue;
        Presenter.Model.PlatformsCleared.OnValueChanged += SetPlatformsCleared;
    }

    public void SetPlatformsCleared(float share) => _leveProgressValue.FillAmount = share;

    public void SetAdditionalFreeSoldiersFromTheLevel(bool status) => _imageFreeSolderFromlevel.SceneObject.SetActive(status);

    public void SetCountFreeSolderAdd(int count) => _additionalFreeSoldiersFromTheLevel.Text = count.ToString(CultureInfo.InvariantCulture);

    public void SetTexAddNewSolderCoins(int countAmmont) => _textCoinsAddNewSolder.Text = countAmmont.ToString(CultureInfo.InvariantCulture);

    public void SetLeveProgress(bool status) => _levelXGamobjekt.SetActive(status);

    /// <summary>The coin of the coin counter, where flying coins land.</summary>
    public SceneObject CoinIcon => _coinIcon;

    public void SetCoinsValue(int money)
    {
        _coinsAmount.Text = money.ToString(CultureInfo.InvariantCulture);
        // The counter ticks visibly as each coin lands.
        if (_shownCoins is { } before && money > before)
        {
            _coinsPulse?.Play(UiTemplates.CoinGold, 0.35f, 0.3f);
            _coinIconPulse?.Play(UiTemplates.CoinGold, 0.3f, 0.3f);
        }
        // Stored after the comparison, and on a drop too: amounts of 10, 15, 5, 8 pulse at 15 and
        // at 8.
        _shownCoins = money;
    }

    public void SetProgressValue(int level) => _levelNumber.Text = Loopcatch.TextTables.Texts.Format(Loopcatch.TextTables.TextKey.LevelNumber, level);

    public void SetButtonFight(bool status) => _fightButton.SceneObject.SetActive(status);

    public void SetButtonAddSolder(bool Status) => _addSolderButton.SceneObject.SetActive(Status);

    /// <summary>
    /// Reads Presenter at the moment of the press, so OnAwake may hook the button before
    /// InitPresenter has run, but a press needs a presenter.
    /// </summary>
    public void OnFigtinStartButtonHandler() => Presenter.OnFigtinStart();

    public void OnAddSolderButtonHandler() => Presenter.OnAddSolder();

    protected override void OnAwake()
    {
        _fightButton.OnClick.AddListener(OnFigtinStartButtonHandler);
        _addSolderButton.OnClick.AddListener(OnAddSolderButtonHandler);
    }
}
