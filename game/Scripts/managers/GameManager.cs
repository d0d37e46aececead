using System.Collections;
using Strata.Engine;
using Strata.Services.Attribution;
using Tervalo.Core.Runtime.EventManager;
using Tervalo.Core.Runtime.Singleton;
using Zelt.Ads;

/// <summary>
/// The game's one long-lived object: holds the data assets and the player profile, forwards paid
/// impressions to the attribution SDK, saves when the application regains focus and runs the reset.
/// </summary>
[Singleton("GameManager", true)]
public class GameManager : Singleton<GameManager>
{
    public GameConfig GameConfig = null!;
    public OresData OresData = null!;
    public Pooling Pooling = null!;
    public UpgradeData UpgradeData = null!;
    public OresInfoData OresInfoData = null!;
    public SettingData SettingData = null!;

    [NonCloned] public PlayerProfiler PlayerProfiler = null!;
    private bool resetting;

    public override void Init()
    {
        Application.TargetFrameRate = 60;
        PlayerProfiler = new PlayerProfiler();
        SettingData.Init();
        ListenForRevenue();
    }

    /// <summary>
    /// Registers <see cref="RevPaid"/> on the bus. The reset scene clears the bus while this manager lives
    /// on, so it calls this again; registering twice is one listener, so every impression is sent once.
    /// </summary>
    public void ListenForRevenue() => EventManager.Instance.AddListener<AdsRevPaidEvent>(RevPaid);

    /// <summary>Sends one paid impression to the attribution SDK.</summary>
    public void RevPaid(AdsRevPaidEvent e)
    {
        if (e.info == null)
        {
            Log.Warning("A paid impression without its revenue record was not sent to attribution.");
            return;
        }
        var revenue = new AdRevenue("AppLovin")
        {
            AdUnit = e.adUnitId,
            Network = "AppLovin",
            Placement = e.adsType.ToString(),
        };
        revenue.SetRevenue(e.info.Revenue, "USD");
        AttributionSdk.TrackAdRevenue(revenue);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) return;
        // Profile and (in the game scene) terrain as one save.
        var controller = GameController.Instance;
        GameSave.Commit(PlayerProfiler, IsAlive(controller) ? controller!.SaveLoadDiggingMaster : null);
    }

    /// <summary>After a death without revive: the next terrain, a wiped profile and terrain, then the reset scene.</summary>
    public void ResetGame()
    {
        // A second request while one reset runs would skip a terrain; it is ignored.
        if (resetting) return;
        resetting = true;
        PlayerProfiler.NextTerrain();
        var ui = UIManager.Instance;
        if (IsAlive(ui) && IsAlive(ui!.InGamePanel)) ui.InGamePanel.Hide();
        StartCoroutine(Wait());
    }

    private IEnumerator Wait()
    {
        PlayerProfiler.ClearProfile();
        var digger = DiggerManager.Instance;
        if (IsAlive(digger)) digger!.ResetSystem();
        yield return new WaitForSeconds(1f);
        SceneManager.LoadScene(GameScenes.Reset);
        resetting = false;
    }
}
