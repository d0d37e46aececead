using Strata.Engine;
using Strata.UI.DebugConsole;
using Tervalo.UI;

/// <summary>
/// Escape closes the open panel, as its close button does: the first visible one of <see cref="panels"/>
/// (listed topmost first), one per press. The revive offer is not among them: its close button gives
/// the game up, which a stray key must not do. Escape that the debug console takes is left alone.
/// </summary>
public class PanelKeys : Behaviour
{
    public KeyCode closeKey = KeyCode.Escape;
    public List<BaseUI> panels = new();

    protected override void Update()
    {
        if (!Input.GetKeyDown(closeKey) || DebugConsole.OwnsEscape) return;
        foreach (var panel in panels)
        {
            if (!IsAlive(panel) || !panel.GameObject.ActiveInHierarchy || !panel.IsVisible()) continue;
            Close(panel);
            return;
        }
    }

    private static void Close(BaseUI panel)
    {
        switch (panel)
        {
            case SellOresPanel sell: sell.Close(); break;
            case UpgradePanel shop: shop.Close(); break;
            case SavePanel save: save.Close(); break;
            case SettingPanel settings: settings.Close(); break;
            default: panel.Hide(); break;
        }
    }
}
