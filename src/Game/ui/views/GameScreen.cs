/*
 * Shows coins and the level number during play and passes the two button taps on to a presenter.
 * InitPresenter subscribes to the model's money and level properties, after which their change
 * events rewrite the labels through SetCoinsValue and SetProgressValue. OnAwake connects the
 * buttons to handlers that call Presenter, so a presenter has to be in place before a button is
 * pressed. The other setters read no model: their caller switches an element on or off or supplies
 * a number.
 */
using System.Globalization;
using Core.View.Presenters;
using Loopcatch.Engine;
using Loopcatch.Engine.UI;

namespace Core.View;

/// <summary>The gameplay screen: coins and "Level N"; the soldier elements are switched by the level's callbacks.</summary>
public class GameScreen : BaseView, IGameplayScreenView
{
    public IGameplayScreenPresenter Presenter { get; set; }

    internal SceneObject _levelXGamobjekt;
    internal UiText _levelNumber;
    internal UiButton _fightButton;
    internal UiButton _addSolderButton;
    internal UiImage _imageFreeSolderFromlevel;
    internal UiText _additionalFreeSoldiersFromTheLevel;
    internal UiText _textCoinsAddNewSolder;
    internal UiText _coinsAmount;
    internal UiImage _leveProgressValue;

    public override ViewType View => ViewType.Screen;

    /// <summary>Whether the screen's object is active.</summary>
    public bool IsShowed => SceneObject.ActiveSelf;

    public void Init()
    {
    }

    public void InitPresenter(IGameplayScreenPresenter presenter)
    {
        Presenter = presenter;
        // Presenter.Model must already be filled here. The labels are written by these handlers
        // when a property raises its event, not by this method itself.
        Presenter.Model.levelProgressValue.OnValueChanged += SetProgressValue;
        Presenter.Model.MoneyValue.OnValueChanged += SetCoinsValue;
    }

    public void SetAdditionalFreeSoldiersFromTheLevel(bool status) => _imageFreeSolderFromlevel.SceneObject.SetActive(status);

    public void SetCountFreeSolderAdd(int count) => _additionalFreeSoldiersFromTheLevel.Text = count.ToString(CultureInfo.InvariantCulture);

    public void SetTexAddNewSolderCoins(int countAmmont) => _textCoinsAddNewSolder.Text = countAmmont.ToString(CultureInfo.InvariantCulture);

    public void SetLeveProgress(bool status) => _levelXGamobjekt.SetActive(status);

    public void SetCoinsValue(int money) => _coinsAmount.Text = money.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps the digits and sign the same whatever the system's culture is.
    /// </summary>
    public void SetProgressValue(int level) => _levelNumber.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", level);

    public void SetButtonFight(bool status) => _fightButton.SceneObject.SetActive(status);

    public void SetButtonAddSolder(bool Status) => _addSolderButton.SceneObject.SetActive(Status);

    public void OnFigtinStartButtonHandler() => Presenter.OnFigtinStart();

    public void OnAddSolderButtonHandler() => Presenter.OnAddSolder();

    protected override void OnAwake()
    {
        _fightButton.OnClick.AddListener(OnFigtinStartButtonHandler);
        _addSolderButton.OnClick.AddListener(OnAddSolderButtonHandler);
    }
}
