/*
 * Shows the result of a won level and sends the Next press to the presenter, with an optional
 * campaign-complete panel on top. InitPresenter ties the texts and stars to the model's values.
 * OnShow and OnHide both take the campaign panel down, so ShowCampaignComplete has to come after
 * Show to be seen. The block object goes up on Next and comes down in OnHide.
 */
using System.Globalization;
using Core.View.Presenters;
using Loopcatch.Audio;
using Loopcatch.Engine;
using Loopcatch.Engine.UI;
using Loopcatch.ScreenAnimations;

namespace Core.View;

/// <summary>The win window: "Level N Completed" for the level just won, coins, earned coins and Next.</summary>
public class LevelCompletedWindow : BaseView, IWinScreenView, ICampaignEndView
{
    public IWinScreenPresenter Presenter { get; set; } = null!;

    internal UiButton _nextLevelButton = null!;
    internal SceneObject _blockUI = null!;
    internal UiText _levelXnumber = null!;
    internal UiText _coinsText = null!;
    internal UiText _addCoinsToComlitlevel = null!;
    internal StarsRow _stars = null!;
    /// <summary>
    /// The campaign parts may be absent: without this root ShowCampaignComplete does nothing, and
    /// without another part only that part is skipped.
    /// </summary>
    internal SceneObject? _campaign;
    internal StarsRow? _campaignStars;
    internal UiText? _campaignBody;
    internal UiButton? _playOnButton;

    public override ViewType View => ViewType.Screen;

    /// <summary>The button that goes on to the next level.</summary>
    public UiButton NextLevelButton => _nextLevelButton;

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
        Presenter.Model.CurentLevel.OnValueChanged += SetLevelCompleted;
        Presenter.Model.StarsEarned.OnValueChanged += SetStarsEarned;
    }

    public void SetCoinsValue(int money) => _coinsText.Text = money.ToString(CultureInfo.InvariantCulture);

    // The counter is raised before the window shows, so the level just won is one less.
    public void SetProgressValue(int level) => _levelXnumber.Text = Loopcatch.TextTables.Texts.Format(Loopcatch.TextTables.TextKey.WinTitle, level - 1);

    /// <summary>
    /// Writes the same title as SetProgressValue, but from the won level's own number, so nothing
    /// is subtracted: after winning level 4 the counter is 5 and both give 4. Zero or less leaves
    /// the title as it is.
    /// </summary>
    public void SetLevelCompleted(int level)
    {
        if (level >= 1) _levelXnumber.Text = Loopcatch.TextTables.Texts.Format(Loopcatch.TextTables.TextKey.WinTitle, level);
    }

    /// <summary>The stars come in one by one as the window opens.</summary>
    public void SetStarsEarned(int stars) => _stars.Show(stars);

    /// <summary>The row of stars the level earned.</summary>
    public StarsRow Stars => _stars;

    public void SetCoinsLevelComplid(int coins) => _addCoinsToComlitlevel.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", coins);

    /// <summary>True while the campaign-complete moment covers the card.</summary>
    public bool IsCampaignMomentShown => _campaign is not null && _campaign.ActiveSelf;

    public void ShowCampaignComplete(int levels)
    {
        if (_campaign is null) return;
        if (_campaignBody is not null) _campaignBody.Text = Loopcatch.TextTables.Texts.Format(Loopcatch.TextTables.TextKey.CampaignBody, levels);
        _campaign.SetActive(true);
        // Qualified because the plain name LevelStars would mean the Core.View class, which has no
        // Most.
        _campaignStars?.Show(Core.PlayerModule.LevelStars.Most);
    }

    protected override void OnAwake()
    {
        _nextLevelButton.OnClick.AddListener(OnNextButtonHandler);
        _playOnButton?.OnClick.AddListener(CloseCampaignMoment);
    }

    protected override void OnHide()
    {
        _blockUI.SetActive(false);
        _campaign?.SetActive(false);
    }

    protected override void OnShow()
    {
        GameAudio.Of(Scene)?.Play(SoundEffect.Win);
        _campaign?.SetActive(false);
    }

    /// <summary>
    /// Only uncovers the card; going on to the next level still takes a press on Next.
    /// </summary>
    private void CloseCampaignMoment()
    {
        GameAudio.Of(Scene)?.Play(SoundEffect.Button);
        _campaign?.SetActive(false);
    }

    private void OnNextButtonHandler()
    {
        // Raised before the tap is handled: if that hides the window at once, OnHide lowers it
        // again, whereas raising it afterwards would leave it up for the next showing, since
        // OnShow does not touch it.
        _blockUI.SetActive(true);
        Presenter.OnNextTap();
    }
}

