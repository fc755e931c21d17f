/*
 * Shows the result of a won level and passes the tap on Next to a presenter. InitPresenter
 * subscribes three labels to the presenter's model, so they change when the model's properties
 * raise their events. OnAwake connects the button, and _blockUI is active from a tap until the
 * window hides.
 */
using System.Globalization;
using Core.View.Presenters;
using Loopcatch.Engine;
using Loopcatch.Engine.UI;

namespace Core.View;

/// <summary>The win window: "Level N Completed" for the level just won, coins, earned coins and Next.</summary>
public class LevelCompletedWindow : BaseView, IWinScreenView
{
    public IWinScreenPresenter Presenter { get; set; }

    internal UiButton _nextLevelButton;
    internal SceneObject _blockUI;
    internal UiText _levelXnumber;
    internal UiText _coinsText;
    internal UiText _addCoinsToComlitlevel;

    public override ViewType View => ViewType.Screen;

    public bool IsShowed => SceneObject.ActiveSelf;

    public void Init()
    {
    }

    public void InitPresenter(IWinScreenPresenter presenter)
    {
        Presenter = presenter;
        Presenter.Model.MoneyValue.OnValueChanged += SetCoinsValue;
        Presenter.Model.levelProgressValue.OnValueChanged += SetProgressValue;
        Presenter.Model.AddCoinslevelComplit.OnValueChanged += SetCoinsLevelComplid;
    }

    public void SetCoinsValue(int money) => _coinsText.Text = money.ToString(CultureInfo.InvariantCulture);

    // The counter is raised before the window shows, so the level just won is one less.
    public void SetProgressValue(int level) => _levelXnumber.Text = string.Format(CultureInfo.InvariantCulture, "Level {0} Completed", level - 1);

    public void SetCoinsLevelComplid(int coins) => _addCoinsToComlitlevel.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", coins);

    protected override void OnAwake() => _nextLevelButton.OnClick.AddListener(OnNextButtonHandler);

    protected override void OnHide() => _blockUI.SetActive(false);

    private void OnNextButtonHandler()
    {
        // Activated before the presenter is called: if OnNextTap hides the window at once, OnHide
        // then switches _blockUI off last. In the reverse order it would be left active.
        _blockUI.SetActive(true);
        Presenter.OnNextTap();
    }
}
