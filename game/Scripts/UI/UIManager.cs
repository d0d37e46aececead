using Tervalo.UI;

/// <summary>The game scene's panel registry: every part of the game reaches the panels and the camera's drag field here.</summary>
public class UIManager : UIManagerSingleton<UIManager>
{
    public TouchField TouchField = null!;
    public SellOresPanel SellOresPanel = null!;
    public InGamePanel InGamePanel = null!;
    public ADSBreakPanel ADSBreakPanel = null!;
    public UpgradePanel UpgradePanel = null!;
    public SettingPanel SettingPanel = null!;
    public RevivePanel RevivePanel = null!;
    public SavePanel SavePanel = null!;
}
