using Strata.Engine;
using Strata.Physics;
using Strata.Tweening;

/// <summary>
/// A stick of dynamite: thrown up by <see cref="Jump"/>, it falls and explodes when it touches the
/// terrain — an effect where it touched, a crater, and back to its pool.
/// </summary>
public class Boom : Behaviour
{
    [SerializeField] private Rigidbody rigidbody = null!;
    [SerializeField] private float deltaScale;
    [SerializeField] private float speed;
    private Transform? cam;

    protected override void Start()
    {
        if (cam == null) cam = Camera.Main?.Transform;
    }

    /// <summary>Throws the stick upward; it goes back to its pool after 10 s whatever happens.</summary>
    public void Jump()
    {
        rigidbody.Velocity = Vector3.zero;
        rigidbody.AddForce(Vector3.up * speed, ForceMode.Impulse);
        Tweens.DelayedCall(10f, DestroyBoom, true);
    }

    protected override void Update()
    {
        // Keeps about the same size on screen at any distance.
        if (cam != null) Transform.LocalScale = Vector3.one * (deltaScale * Vector3.Distance(Transform.Position, cam.Position));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Terrain")) return;
        var effect = GameManager.Instance!.Pooling.InstantiateEffect(EffectType.Dynamite_Exploxe);
        effect?.SetInfo(Transform.Position);
        GameController.Instance!.DiggerRuntime.Boom(Transform.Position);
        DestroyBoom();
    }

    private void DestroyBoom()
    {
        GameManager.Instance!.Pooling.DestroyBoom(GameObject);
    }

    /// <summary>Sets the editor fields (templates).</summary>
    public void Setup(Rigidbody body, float scalePerUnit, float throwSpeed)
    {
        rigidbody = body;
        deltaScale = scalePerUnit;
        speed = throwSpeed;
    }
}
