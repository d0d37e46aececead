using Strata.Engine;
using Strata.UI;

/// <summary>
/// Desktop keys for the HUD's buttons. A key clicks its button only when a pointer could: the button is
/// shown, interactable and the topmost element at its centre, so a key does nothing while a panel or
/// its dimming background covers the HUD.
/// </summary>
public class HudKeys : Behaviour
{
    [Serializable]
    public sealed class Binding
    {
        public KeyCode key;
        public Button? button;
    }

    public List<Binding> bindings = new();

    /// <summary>Binds a key to a button (scene builders); a key bound twice keeps its last button.</summary>
    public void Bind(KeyCode key, Button button)
    {
        if (key == KeyCode.None || button == null) return;
        bindings.RemoveAll(b => b.key == key);
        bindings.Add(new Binding { key = key, button = button });
    }

    protected override void Update()
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (binding.button == null || !Input.GetKeyDown(binding.key)) continue;
            if (IsReachable(binding.button)) binding.button.Click();
        }
    }

    /// <summary>Whether a pointer at the button's centre would reach it now.</summary>
    public static bool IsReachable(Button button)
    {
        if (!IsAlive(button) || !button.IsActiveAndEnabled || !button.IsInteractable()) return false;
        var rect = button.GetComponent<RectTransform>()?.GetScreenRect();
        if (rect == null) return false;
        for (var t = UIInput.Raycast(rect.Value.center)?.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, button.GameObject)) return true;
        return false;
    }
}
