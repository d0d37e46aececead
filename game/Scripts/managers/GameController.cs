using System.Collections;
using Digger;
using Strata.Engine;
using Tervalo.Core.Runtime.EventManager;
using Tervalo.Core.Runtime.Singleton;

/// <summary>
/// The game scene's controller: holds its main objects, puts the player on the start point, keeps the
/// dig size equal to the shovel stat, opens the revive panel when health runs out and throws dynamite.
/// </summary>
public class GameController : Singleton<GameController>
{
    public static readonly Vector3 StartPoint = new(82f, 1.5f, -82f);

    public DiggerRuntimeUsageExample DiggerRuntime = null!;
    public SaveLoadDiggingMaster SaveLoadDiggingMaster = null!;
    public Boom Boom = null!;
    public Player Player = null!;
    public Shovel Shovel = null!;

    public override void Init()
    {
    }

    protected override void Start()
    {
        StartCoroutine(EnterScene());
    }

    private IEnumerator EnterScene()
    {
        EventManager.Instance.AddListener<IndexChangeEvent>(OnDie);
        EventManager.Instance.AddListener<IndexChangeEvent>(OnChangeSolve);
        OnStayPlayer();
        yield return new WaitForSeconds(1f);
        SetSizeSolve();
    }

    /// <summary>Puts the player on the start point and the camera rig back to its start orientation.</summary>
    public void OnStayPlayer()
    {
        Player.Transform.Position = StartPoint;
        Player.Transform.EulerAngles = Vector3.zero;
        FollowPlayer.Instance?.SetInfo();
    }

    public void OnDie(IndexChangeEvent e)
    {
        if (e.IndexUnit.IndexType != IndexType.Health) return;
        var health = GameManager.Instance!.PlayerProfiler.IndexProfile.GetIndexUnit(IndexType.Health);
        if (health == null || health.Amount > 0) return;
        Log.Info("Die");
        var ui = UIManager.Instance;
        if (IsAlive(ui) && IsAlive(ui!.RevivePanel)) ui.RevivePanel.Show();
    }

    public void OnChangeSolve(IndexChangeEvent e)
    {
        if (e.IndexUnit.IndexType == IndexType.Shovel) SetSizeSolve();
    }

    public void SetSizeSolve()
    {
        var shovel = GameManager.Instance!.PlayerProfiler.IndexProfile.GetIndexUnit(IndexType.Shovel);
        if (shovel != null) DiggerRuntime.size = shovel.Amount;
    }

    /// <summary>Throws a new stick of dynamite from 20 units above the last aimed terrain point.</summary>
    public void OnBoom()
    {
        var position = DiggerRuntime.hit.Point + Vector3.up * 20f;
        var stick = Instantiate(Boom, position, Quaternion.identity);
        stick.Jump();
    }

    /// <summary>Blasts a crater at the point.</summary>
    public void DigBoom(Vector3 pos)
    {
        DiggerRuntime.Boom(pos);
    }
}
