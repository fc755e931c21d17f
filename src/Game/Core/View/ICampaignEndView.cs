namespace Core.View;

/// <summary>A window that can show the campaign-complete moment over its own card.</summary>
public interface ICampaignEndView
{
    /// <summary>Shows the moment for a campaign of <paramref name="levels"/> levels; its button takes it away.</summary>
    void ShowCampaignComplete(int levels);
}
