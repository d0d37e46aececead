using System.Collections;
using Strata.Engine;
using Tervalo.Core.Runtime.EventManager;

/// <summary>
/// The reset scene's script: clears the event bus (the kept game manager listens again for paid impressions)
/// and both terrain folders, then loads the game scene.
/// </summary>
public class ResetGame : Behaviour
{
    protected override void Start()
    {
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        EventManager.Instance.RemoveAllListener();
        // The kept game manager's Init does not run again: give it back its revenue listener at once.
        var manager = GameManager.Instance;
        if (IsAlive(manager)) manager!.ListenForRevenue();
        string dataPath = ConstantData.diggerDataPath;
        string savePath = ConstantData.savePath;
        // A folder that cannot be deleted is reported; the game scene is loaded all the same.
        bool failed = !TerrainFolders.DeleteWithSiblings(dataPath);
        failed |= !TerrainFolders.DeleteWithSiblings(savePath);
        yield return new WaitUntil(() => failed || !Directory.Exists(dataPath) || !Directory.Exists(savePath));
        Resources.UnloadUnusedAssets();
        GC.Collect();
        yield return null;
        SceneManager.LoadScene(GameScenes.Game);
    }
}
