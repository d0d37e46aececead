using Strata.Engine;
using Tervalo.UI;

/// <summary>
/// The open panels as one consumer of the input stack (<see cref="InputPriority.Panel"/>). While any of
/// <see cref="panels"/> (listed topmost first) is shown it takes the frame's keys, as its dimming
/// background takes the pointers, and Escape closes the first visible one of them, as its close button
/// does, one per press. The revive offer is in <see cref="blocking"/>: it holds the keys but Escape does
/// not close it, since its close button gives the game up, which a stray key must not do.
/// </summary>
public class PanelKeys : Behaviour, IInputConsumer
{
    public List<BaseUI> panels = new();
    public List<BaseUI> blocking = new();
    private IDisposable? _registration;

    protected override void OnEnable() => _registration = InputStack.Add(this, InputPriority.Panel);

    protected override void OnDisable()
    {
        _registration?.Dispose();
        _registration = null;
    }

    /// <summary>The topmost panel Escape would close, or null.</summary>
    public BaseUI? Topmost
    {
        get
        {
            foreach (var panel in panels) if (IsOpen(panel)) return panel;
            return null;
        }
    }

    /// <summary>Whether any listed panel is shown.</summary>
    public bool AnyOpen
    {
        get
        {
            if (Topmost != null) return true;
            foreach (var panel in blocking) if (IsOpen(panel)) return true;
            return false;
        }
    }

    public bool HandleInput(InputContext input)
    {
        if (input.Blocked || !AnyOpen) return false;
        var top = Topmost;
        if (top != null && input.Take(GameActions.Close)) Close(top);
        return true;
    }

    private static bool IsOpen(BaseUI panel) => IsAlive(panel) && panel.GameObject.ActiveInHierarchy && panel.IsVisible();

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
