using System.Globalization;
using Core.DISimple;
using Core.StateMachine;
using Core.View.Presenters;
using Loopcatch.Audio;
using Loopcatch.Engine;
using Loopcatch.Engine.UI;

namespace Core.View;

/// <summary>The fail window: earned coins and Try again, which rebuilds the same level through a fresh start of the gameplay machine.</summary>
public class LevelFailedWindow : BaseView, IFailScreenView
{
    public IFailScreenPresenter Presenter { get; set; } = null!;

    internal UiButton _tryAgainButton = null!;
    internal UiText _coinsEarned = null!;
    internal UiText _addCoinsLevelFaild = null!;
    internal UiText _reasonText = null!;
    internal UiText _reasonHint = null!;
    internal UiImage[] _reasonFigure = Array.Empty<UiImage>();
    private IStateMachine<ApplicationStates>? _stateMachineAlication;

    public override ViewType View => ViewType.Screen;

    /// <summary>The button that plays the level again.</summary>
    public UiButton TryAgainButton => _tryAgainButton;

    public bool IsShowed => SceneObject.ActiveSelf;

    public void Init()
    {
    }

    public void InitPresenter(IFailScreenPresenter presenter)
    {
        Presenter = presenter;
        Presenter.Model.AddCoinslevelFaild.OnValueChanged += AddCoinsLevelFaild;
    }

    public void AddCoinsLevelFaild(int coin) => _addCoinsLevelFaild.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", coin);

    /// <summary>Why the level was lost, in words and as a small figure of the kind at fault.</summary>
    public void SetReason(string reason, string hint, Loopcatch.Engine.Rendering.Rgba figureColor)
    {
        if (_reasonText is not null) _reasonText.Text = reason;
        if (_reasonHint is not null) _reasonHint.Text = hint;
        foreach (var part in _reasonFigure) part.Color = figureColor;
    }

    public string Reason => _reasonText?.Text ?? "";

    protected override void OnAwake() => _tryAgainButton.OnClick.AddListener(OnTryAgainButtonHandler);

    protected override void OnShow() => GameAudio.Of(Scene)?.Play(SoundEffect.Fail);

    private void OnTryAgainButtonHandler()
    {
        Presenter.OnRetryTap();
        Log.Info("Reset Button Handler");
        _stateMachineAlication = ServiceLocator.Resolve<IStateMachine<ApplicationStates>>();
        // The registry has already reported a missing machine; the retry above has still rebuilt the level.
        _stateMachineAlication?.SwitchToState(ApplicationStates.Loading);
    }
}
