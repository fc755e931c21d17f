/*
 * Stands in for the real screens in presenter tests by adding a line of text to a list for each
 * call, the method's name followed by its argument if it has one. The base class records the calls
 * shared by the screens, and the subclasses add those of their own interface. A test can then
 * compare the list with the calls it expects, order included.
 */
using Core.View.Presenters;

namespace Game.Tests;

/// <summary>Screen views that only write down what they are asked, for the presenters' tests.</summary>
internal abstract class FakeView<TPresenter>(List<string> calls) : IView<TPresenter>
{
    /// <summary>
    /// The caller's own list, not a copy, so views given the same list record their calls in one
    /// common order.
    /// </summary>
    protected readonly List<string> Calls = calls;

    /// <summary>
    /// Set from outside; Show and Hide record the call but do not change it.
    /// </summary>
    public bool IsShowed { get; set; }

    /// <summary>
    /// Holds the default until InitPresenter is called, so the button handlers below need that call
    /// first.
    /// </summary>
    public TPresenter Presenter { get; private set; } = default!;

    public void Show() => Calls.Add("Show");

    public void Hide() => Calls.Add("Hide");

    public void Init() => Calls.Add("Init");

    public void InitPresenter(TPresenter presenter)
    {
        Presenter = presenter;
        Calls.Add("InitPresenter");
    }
}

internal sealed class FakeLobbyView(List<string> calls) : FakeView<ILobbyScreenPresenter>(calls), ILobbyScreenView
{
    public void SetCoinsValue(int money) => Calls.Add($"SetCoinsValue {money}");

    public void SetLevelsProgress(int level) => Calls.Add($"SetLevelsProgress {level}");
}

internal sealed class FakeGameplayView(List<string> calls) : FakeView<IGameplayScreenPresenter>(calls), IGameplayScreenView
{
    public void SetAdditionalFreeSoldiersFromTheLevel(bool status) => Calls.Add($"SetAdditionalFreeSoldiersFromTheLevel {status}");

    public void SetCountFreeSolderAdd(int count) => Calls.Add($"SetCountFreeSolderAdd {count}");

    public void SetTexAddNewSolderCoins(int countAmmont) => Calls.Add($"SetTexAddNewSolderCoins {countAmmont}");

    public void SetLeveProgress(bool status) => Calls.Add($"SetLeveProgress {status}");

    public void SetCoinsValue(int money) => Calls.Add($"SetCoinsValue {money}");

    public void SetProgressValue(int level) => Calls.Add($"SetProgressValue {level}");

    /// <summary>
    /// A share such as 0.5 is written with a point whatever the machine's culture, so the expected
    /// text is the same everywhere.
    /// </summary>
    public void SetPlatformsCleared(float share) => Calls.Add("SetPlatformsCleared " + share.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void SetButtonFight(bool status) => Calls.Add($"SetButtonFight {status}");

    public void SetButtonAddSolder(bool Status) => Calls.Add($"SetButtonAddSolder {Status}");

    /// <summary>
    /// The two button handlers work the other way: they pass a press on to the presenter and record
    /// nothing themselves.
    /// </summary>
    public void OnFigtinStartButtonHandler() => Presenter.OnFigtinStart();

    public void OnAddSolderButtonHandler() => Presenter.OnAddSolder();
}

internal sealed class FakeWinView(List<string> calls) : FakeView<IWinScreenPresenter>(calls), IWinScreenView
{
    public void SetCoinsValue(int money) => Calls.Add($"SetCoinsValue {money}");

    public void SetProgressValue(int level) => Calls.Add($"SetProgressValue {level}");

    public void SetCoinsLevelComplid(int coins) => Calls.Add($"SetCoinsLevelComplid {coins}");

    public void SetLevelCompleted(int level) => Calls.Add($"SetLevelCompleted {level}");

    public void SetStarsEarned(int stars) => Calls.Add($"SetStarsEarned {stars}");
}

internal sealed class FakeFailView(List<string> calls) : FakeView<IFailScreenPresenter>(calls), IFailScreenView
{
    public void AddCoinsLevelFaild(int coin) => Calls.Add($"AddCoinsLevelFaild {coin}");
}
