using Strata.Engine;

namespace Strata.UI;

/// <summary>
/// Keys for on-screen buttons, as one consumer of the input stack. A key acts on its button only where a
/// pointer could (<see cref="Button.IsReachable"/>): while a panel or its dimming background covers the
/// button, the key does nothing and its press goes on down the stack. A hold action holds the button
/// (press and release, as a finger would); any other action clicks it when the key goes down.
/// </summary>
public sealed class ButtonKeys : Behaviour, IInputConsumer
{
    [Serializable]
    public sealed class Binding
    {
        public InputAction? action;
        public Button? button;
    }

    public List<Binding> bindings = new();
    /// <summary>The place in the input stack (read when the component is enabled).</summary>
    public int priority = InputPriority.Hud;
    private IDisposable? _registration;

    /// <summary>Binds an action to a button; an action bound twice keeps its last button.</summary>
    public void Bind(InputAction action, Button button)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(button);
        bindings.RemoveAll(b => ReferenceEquals(b.action, action));
        bindings.Add(new Binding { action = action, button = button });
    }

    /// <summary>The button an action is bound to, if any.</summary>
    public Button? ButtonFor(InputAction action)
    {
        foreach (var b in bindings) if (ReferenceEquals(b.action, action)) return b.button;
        return null;
    }

    protected override void OnEnable() => _registration = InputStack.Add(this, priority);

    protected override void OnDisable()
    {
        _registration?.Dispose();
        _registration = null;
        foreach (var b in bindings) if (b.button != null && IsAlive(b.button)) b.button.ReleaseByKey(click: false);
    }

    public bool HandleInput(InputContext input)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            var action = binding.action;
            var button = binding.button;
            if (action == null || button == null || !IsAlive(button)) continue;
            if (action.IsHold)
            {
                if (button.IsKeyHeld)
                {
                    if (!input.Held(action)) button.ReleaseByKey(click: false);
                }
                else if (input.Pressed(action) && button.PressByKey()) input.Consume(action);
            }
            else if (input.Pressed(action) && button.IsReachable())
            {
                input.Consume(action);
                button.Click();
            }
        }
        return false;
    }
}
