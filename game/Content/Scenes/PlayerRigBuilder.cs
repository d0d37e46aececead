using DeepMine.Content;
using Kestrune_play;
using Strata.Audio;
using Strata.Engine;
using Strata.Physics;
using Strata.UI;

/// <summary>
/// Builds the player and the orbit camera rig of the game scene, with their editor values.
/// The player stands with its feet at its position; the camera looks at a point above its head.
/// </summary>
public static class PlayerRigBuilder
{
    /// <summary>Where the player starts (the game scene controller puts it there again).</summary>
    public static readonly Vector3 StartPoint = new(82f, 1.5f, -82f);

    public const float CapsuleRadius = 0.4f;
    public const float CapsuleHeight = 1.8f;
    /// <summary>Height of the point the camera looks at: above the helmet, so the screen's centre (where digging aims) stays clear of the player.</summary>
    public const float LookAtHeight = 2.2f;

    /// <summary>Layer of the ladders: only the ladder ray sees it.</summary>
    public static int LadderLayer => NamedLayer("Ladder");
    /// <summary>Layer of the stair steps: the stair rays, the ground check and the camera see it.</summary>
    public static int StairLayer => NamedLayer("Stair");

    private static int NamedLayer(string name)
    {
        int layer = GameLayers.Add(name);
        if (layer >= 0) return layer;
        Log.Warning($"PlayerRigBuilder: the layer table is full; \"{name}\" pieces go on the Default layer.");
        return Layers.Default;
    }

    /// <summary>What the feet stand on.</summary>
    public static int GroundMask => Mask(Layers.Default, GameLayers.Ground, GameLayers.Terrain, StairLayer);
    /// <summary>What stops the player in front (front box) and in flight (fly ray).</summary>
    public static int ForwardMask => Mask(Layers.Default, GameLayers.Terrain);
    /// <summary>What pulls the camera in: everything solid but the player and the ores, ladders included.</summary>
    public static int CameraMask => Mask(Layers.Default, GameLayers.Ground, GameLayers.Terrain, StairLayer, LadderLayer);

    /// <summary>
    /// The camera's nearest distance to the look-at point. Small, so that in a narrow hole the camera stays
    /// in front of the wall behind the player rather than inside it (where the crosshair would aim at the
    /// wall's back); still clear of the helmet, which the look-at point stands above.
    /// </summary>
    public const float CameraMinDistance = 0.25f;

    /// <summary>The player's tuning values.</summary>
    public static PlayerConfig DefaultConfig() => new()
    {
        maxHp = 100f,
        hp = 100f,
        speed = 5f,
        jumpForce = 1.2f,
        climbSpeed = 3f,
        flySpeed = 4f,
        stepHeight = 0.45f,
        stepSmooth = 0.06f,
        damage = 0,
        gravity = 9.81f,
    };

    /// <summary>The objects made by <see cref="Build"/>.</summary>
    public sealed class Rig
    {
        public required Player Player { get; init; }
        public required PlayerMove PlayerMove { get; init; }
        public required Rigidbody Body { get; init; }
        public required FollowPlayer FollowPlayer { get; init; }
        public required CameraCollider CameraCollider { get; init; }
        public required Camera Camera { get; init; }
        public required PlayerKeys Keys { get; init; }
    }

    /// <summary>
    /// Makes the camera rig, then the player at the start point. The joystick steers the player;
    /// the touch field turns the camera (when omitted the rig takes the panel registry's one).
    /// Sounds go through <paramref name="soundGroup"/> when given.
    /// </summary>
    public static Rig Build(Joystick? joystick, TouchField? touchField = null, AudioMixerGroup? soundGroup = null)
    {
        var (follow, collider, camera) = BuildCameraRig(touchField);
        var (player, move, body, keys) = BuildPlayer(joystick, soundGroup);
        var help = new GameObject("ControlsHelp");
        help.AddComponent<ControlsHelp>();
        return new Rig
        {
            Player = player, PlayerMove = move, Body = body,
            FollowPlayer = follow, CameraCollider = collider, Camera = camera, Keys = keys,
        };
    }

    /// <summary>
    /// The rig: root (yaw and clamped pitch, follows the look-at point) with the pitch pivot "po" and the
    /// inner node "p1" (held at −30°), which carries the camera on its back axis.
    /// </summary>
    public static (FollowPlayer, CameraCollider, Camera) BuildCameraRig(TouchField? touchField)
    {
        var root = new GameObject("CameraRig");
        root.SetActive(false);
        root.Transform.Position = StartPoint + new Vector3(0f, LookAtHeight, 0f);
        root.Transform.Rotation = Quaternion.Euler(30f, 0f, 0f);

        var po = new GameObject("po");
        po.Transform.SetParent(root.Transform, false);
        var p1 = new GameObject("p1");
        p1.Transform.SetParent(root.Transform, false);
        p1.Transform.LocalRotation = Quaternion.Euler(-30f, 0f, 0f);

        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObject.Transform.SetParent(p1.Transform, false);
        camObject.Transform.LocalPosition = new Vector3(0f, 0f, -4f);
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // the pull-in stops the camera 0.1 short of a wall: keep the near plane inside that gap
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 400f;

        var follow = root.AddComponent<FollowPlayer>();
        var collider = camObject.AddComponent<CameraCollider>();
        follow.Setup(camObject.Transform, collider, po.Transform, p1.Transform,
            rotateSpeed: 0.2f, pitchMin: -20f, pitchMax: 85f, touchField: touchField);
        collider.Setup(follow, camObject.Transform, CameraMask, distanceMin: CameraMinDistance, distanceMax: 4f, extra: 0f);
        root.SetActive(true);
        return (follow, collider, camera);
    }

    /// <summary>The player: capsule body on the ignore-raycast layer, its controller, look-at point, front box and sounds.</summary>
    public static (Player, PlayerMove, Rigidbody, PlayerKeys) BuildPlayer(Joystick? joystick, AudioMixerGroup? soundGroup = null)
    {
        var go = new GameObject("Player") { Tag = "Player", Layer = Layers.Ignore_Raycast };
        go.SetActive(false);
        go.Transform.Position = StartPoint;

        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 70f;
        body.FreezeRotation = true;
        body.UseGravity = true;
        body.Interpolation = RigidbodyInterpolation.Interpolate;

        var lookAt = Child(go, "LookAt", new Vector3(0f, LookAtHeight, 0f));
        var front = Child(go, "FrontCheck", new Vector3(0f, 1.1f, 0.45f));
        var step = SoundChild(go, "StepSound", FootstepsClip(), 0.5f, soundGroup);
        var fly = SoundChild(go, "FlySound", JetpackClip(), 0.45f, soundGroup);
        AddModel(go);

        var player = go.AddComponent<Player>();
        var move = go.AddComponent<PlayerMove>();
        player.PlayerMove = move;
        player.Joystick = joystick;
        player.tLookAtt = lookAt;
        player.rb = body;
        player.jumpState = JumpState.Double;
        player.playerConfig = DefaultConfig();
        move.Setup(player, GroundMask, ForwardMask, LadderLayerMask, StairLayerMask, front, capsule, step, fly);
        move.OnValidate();

        var keys = go.AddComponent<PlayerKeys>();
        keys.playerMove = move;
        go.SetActive(true);
        return (player, move, body, keys);
    }

    public static int LadderLayerMask => 1 << LadderLayer;
    public static int StairLayerMask => 1 << StairLayer;

    private static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) if (l >= 0) m |= 1 << l;
        return m;
    }

    private static Transform Child(GameObject parent, string name, Vector3 localPosition)
    {
        var c = new GameObject(name) { Layer = parent.Layer };
        c.Transform.SetParent(parent.Transform, false);
        c.Transform.LocalPosition = localPosition;
        return c.Transform;
    }

    private static GameObject SoundChild(GameObject parent, string name, AudioClip clip, float volume, AudioMixerGroup? group)
    {
        var c = Child(parent, name, Vector3.zero).GameObject;
        var source = c.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.playOnEnable = true;
        source.volume = volume;
        source.outputAudioMixerGroup = group;
        c.SetActive(false);
        return c;
    }

    private static void AddModel(GameObject player)
    {
        Part(player, "Miner", MinerModel.Body, GameMeshes.Props, Vector3.zero);
        Part(player, "MinerLamp", MinerModel.Lens, GameMeshes.Glow, Vector3.zero);
    }

    private static void Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var t = Child(parent, name, localPosition);
        t.GameObject.AddComponent<MeshFilter>().Mesh = mesh;
        t.GameObject.AddComponent<MeshRenderer>().Material = material;
    }

    private static AudioClip? _footsteps, _jetpack;

    /// <summary>Two soft steps per loop.</summary>
    private static AudioClip FootstepsClip() => _footsteps ??= SoundSynth.Clip("footsteps", SoundSynth.Normalize(SoundSynth.Mix(
        (SoundSynth.LowPass(SoundSynth.Decay(SoundSynth.Tone(Waveform.Noise, 1800f, 500f, 0.09f, 0.6f, 0.002f, 0.04f, seed: 41), 0.08f), 900f), 0f),
        (SoundSynth.LowPass(SoundSynth.Decay(SoundSynth.Tone(Waveform.Noise, 1600f, 450f, 0.09f, 0.5f, 0.002f, 0.04f, seed: 42), 0.08f), 900f), 0.3f),
        (SoundSynth.Silence(0.6f), 0f)), 0.5f));

    /// <summary>A steady rushing hiss with a low hum.</summary>
    private static AudioClip JetpackClip() => _jetpack ??= SoundSynth.Clip("jetpack", SoundSynth.Normalize(SoundSynth.Mix(
        (SoundSynth.LowPass(SoundSynth.Tone(Waveform.Noise, 5000f, 5000f, 1f, 0.6f, 0.05f, 0.05f, seed: 43), 2500f), 0f),
        (SoundSynth.Tone(Waveform.Saw, 70f, 70f, 1f, 0.2f, 0.05f, 0.05f), 0f)), 0.5f));
}
