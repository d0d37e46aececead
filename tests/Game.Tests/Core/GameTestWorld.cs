using DeepMine.Content;
using Strata.Engine;
using Tervalo.Core.Runtime.EventManager;

namespace Game.Tests.Core;

/// <summary>
/// A fresh engine on a temporary data folder, with the game's data files registered and the event bus
/// empty. <see cref="StartManager"/> makes the game manager (and with it the profile) as a scene does.
/// </summary>
public sealed class GameTestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly EngineSandbox _sandbox = new("game");
    public string DataPath => _sandbox.DataDir;
    public Log.LogCapture LogLines => _sandbox.LogLines;
    public List<GameEvent> Events { get; } = new();

    public GameTestWorld(bool register = true)
    {
        if (register) GameBoot.Register(new GameBootOptions { RegisterServices = false });
    }

    public GameManager StartManager()
    {
        GameScene.AddGameManager();
        var manager = GameManager.Instance!;
        EventManager.Instance.AddListener<IndexChangeEvent>(e => Events.Add(e)); // one method per class: the bus keys listeners by object and method
        EventManager.Instance.AddListener<InventoryChangeEvent>(e => Events.Add(e));
        return manager;
    }

    public static PlayerProfiler Profile => GameManager.Instance!.PlayerProfiler;

    public static void Frames(int count) => Engine.Run(count, Frame);

    public void Dispose() => _sandbox.Dispose();
}
