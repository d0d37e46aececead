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

    public string DataPath { get; }
    public Log.LogCapture LogLines { get; }
    public List<GameEvent> Events { get; } = new();

    public GameTestWorld(bool register = true)
    {
        Engine.Reset();
        EventManager.Instance.RemoveAllListener();
        DataPath = Path.Combine(Path.GetTempPath(), "deepmine-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Application.SetPersistentDataPath(DataPath);
        Prefs.Reload();
        Log.Enabled = true;
        Log.WriteToConsole = false;
        LogLines = Log.Capture();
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

    public void Dispose()
    {
        LogLines.Dispose();
        Engine.Reset();
        EventManager.Instance.RemoveAllListener();
        Application.SetPersistentDataPath(null);
        try { Directory.Delete(DataPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
