using Strata.Engine;
using Tervalo.UI;
using Zelt.Ads;

/// <summary>The offer shown on death: revive after a rewarded ad, or give up and start over on the next terrain.</summary>
public class RevivePanel : BaseUI
{
    public const string RevivePlacement = "revive";

    public void SetInfo()
    {
        Show();
    }

    /// <summary>The revive button: a rewarded ad, whose reward refills health, then battery, and puts the player back at the start.</summary>
    public void btRevive()
    {
        PanelSupport.ShowAd(AdsType.Rewarded, Revive, RevivePlacement);
    }

    private void Revive()
    {
        // a reward that comes after the offer was left (given up, or already revived) revives nothing
        if (!IsAlive(this) || !IsVisible()) return;
        var stats = PanelSupport.Stats;
        if (stats == null) return;
        stats.ChangeFullAmount(IndexType.Health);
        stats.ChangeFullAmount(IndexType.Battery);
        var controller = GameController.Instance;
        if (IsAlive(controller)) controller!.OnStayPlayer();
        Hide();
    }

    /// <summary>Gives up: the game resets onto the next terrain.</summary>
    public void Close()
    {
        PanelSupport.Manager?.ResetGame();
        Hide();
    }
}
