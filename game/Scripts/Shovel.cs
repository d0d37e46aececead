using Strata.Engine;
using Strata.Tweening;

/// <summary>The shovel model's dig stroke: out along local z and back, twice as a yo-yo.</summary>
public class Shovel : Behaviour
{
    [SerializeField] private Transform shovel = null!;
    [SerializeField] private float z;
    [SerializeField] private float zStart;
    private Tween? tween;

    public void OnClick()
    {
        tween?.Kill(false);
        var p = shovel.LocalPosition;
        shovel.LocalPosition = new Vector3(p.x, p.y, zStart);
        tween = Tweens.MoveLocalZ(shovel, z, 0.1f).SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>Sets the editor fields (scene builders).</summary>
    public void Setup(Transform model, float strokeZ, float startZ)
    {
        shovel = model;
        z = strokeZ;
        zStart = startZ;
    }
}
