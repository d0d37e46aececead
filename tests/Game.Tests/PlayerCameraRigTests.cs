using Strata.Engine;
using Strata.Physics;
using Strata.UI;

namespace Game.Tests;

public class PlayerCameraRigTests
{
    private static void PressMouse(TouchField field, Vector2 at)
    {
        Input.SetMousePosition(at);
        field.OnPointerDown(new PointerEventData { pointerId = -1, position = at });
    }

    private static float SignedPitch(Transform t) => Mathf.SignedAngle(t.LocalEulerAngles.x);

    [Fact]
    public void The_touch_field_turns_a_drag_into_a_per_frame_delta_with_y_negated()
    {
        using var w = new PlayerTestWorld(floor: false);
        var field = w.TouchField;
        w.Frames(1);
        Assert.Equal(Vector2.zero, field.TouchDist);

        PressMouse(field, new Vector2(100f, 100f));
        Input.SetMousePosition(new Vector2(110f, 104f));
        w.Frames(1);
        Assert.Equal(new Vector2(10f, -4f), field.TouchDist);
        w.Frames(1);
        Assert.Equal(Vector2.zero, field.TouchDist); // pressed but still

        // a second pointer takes over; its id indexes the touch list
        Input.SetTouch(0, new Vector2(500f, 300f), TouchPhase.Began);
        field.OnPointerDown(new PointerEventData { pointerId = 0, position = new Vector2(500f, 300f) });
        Input.SetTouch(0, new Vector2(480f, 310f), TouchPhase.Moved);
        Input.SetMousePosition(new Vector2(900f, 900f));
        w.Frames(1);
        Assert.Equal(new Vector2(-20f, -10f), field.TouchDist);

        field.OnPointerUp(new PointerEventData { pointerId = -1 });
        Assert.False(field.Pressed);
        w.Frames(1);
        Assert.Equal(Vector2.zero, field.TouchDist);
    }

    [Fact]
    public void A_drag_turns_the_root_about_its_own_axes_and_the_rig_follows_the_look_at_point()
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        var root = w.Rig.FollowPlayer.Transform;
        Assert.Equal(w.Player.tLookAtt!.Position, root.Position);
        w.AimRig(0f, 0f);
        w.Frames(1);

        PressMouse(w.TouchField, new Vector2(200f, 200f));
        Input.SetMousePosition(new Vector2(210f, 204f)); // 10 right, 4 up with 0.2°/pixel
        w.Frames(1);
        var e = root.LocalEulerAngles;
        Assert.Equal(-0.8f, SignedPitch(root), 3);
        Assert.Equal(2f, Mathf.SignedAngle(e.y), 3);

        // pitched, the yaw turns about the tilted local axis; the roll that makes is removed
        w.AimRig(30f, 0f);
        Input.SetMousePosition(new Vector2(260f, 204f));
        w.Frames(1);
        e = root.LocalEulerAngles;
        Assert.InRange(Mathf.SignedAngle(e.y), 10f, 12f);
        Assert.Equal(0f, e.z, 3);
        // the inner node stays 30° above the root, the camera on its back axis
        Assert.Equal(-30f, Mathf.SignedAngle(root.Find("p1")!.LocalEulerAngles.x), 3);
        Assert.Equal(0f, w.Rig.Camera.Transform.LocalPosition.x, 3);
    }

    [Theory]
    [InlineData(0f, 40f, 300)]    // long drag down
    [InlineData(0f, -40f, 300)]   // long drag up
    [InlineData(35f, -25f, 300)]  // diagonal
    [InlineData(-60f, 60f, 120)]
    public void Long_drags_keep_the_camera_within_its_pitch_limits(float dxPerFrame, float dyPerFrame, int frames)
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        var rig = w.Rig.FollowPlayer;
        var root = rig.Transform;
        var pos = new Vector2(400f, 400f);
        PressMouse(w.TouchField, pos);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < frames; i++)
        {
            pos += new Vector2(dxPerFrame, dyPerFrame);
            Input.SetMousePosition(pos);
            w.Frames(1);
            float pitch = SignedPitch(root);
            lowest = MathF.Min(lowest, pitch);
            highest = MathF.Max(highest, pitch);
            Assert.InRange(pitch, rig.MinPitch - 0.01f, rig.MaxPitch + 0.01f);
            // the camera looks along the inner node, 30° above the root
            float camPitch = -MathF.Asin(w.Rig.Camera.Transform.Forward.y) * Mathf.Rad2Deg;
            Assert.InRange(camPitch, rig.MinPitch - 30.5f, rig.MaxPitch - 29.5f);
        }
        // the drag reached a limit and stayed there rather than jumping to the other one
        // a straight drag up (y grows) looks up, to the lower pitch limit, and stays there;
        // sideways turns about the tilted local axis move the pitch about within the limits
        if (dxPerFrame == 0f && dyPerFrame > 0f) Assert.Equal(rig.MinPitch, SignedPitch(root), 1);
        if (dxPerFrame == 0f && dyPerFrame < 0f) Assert.Equal(rig.MaxPitch, SignedPitch(root), 1);
        Assert.True(highest - lowest > 10f);
    }

    [Fact]
    public void A_drag_past_the_lower_limit_stops_there_instead_of_flipping_to_the_upper_one()
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        var rig = w.Rig.FollowPlayer;
        var root = rig.Transform;
        // at the lower limit; a drag up of 60 px turns it up by 12° in one frame
        w.AimRig(rig.MinPitch, 0f);
        w.Frames(1);
        PressMouse(w.TouchField, new Vector2(300f, 300f));
        Input.SetMousePosition(new Vector2(300f, 360f));
        w.Frames(1);
        Assert.Equal(rig.MinPitch, SignedPitch(root), 2);
        // from 10° the same drag passes 0°, read as about 358°
        w.AimRig(10f, 0f);
        Input.SetMousePosition(new Vector2(300f, 420f));
        w.Frames(1);
        Assert.Equal(-2f, SignedPitch(root), 1);
    }

    [Fact]
    public void Reversed_pitch_limits_are_reported_once_and_nothing_fails()
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        var rig = w.Rig.FollowPlayer;
        typeof(FollowPlayer).GetField("minY", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(rig, 50f);
        typeof(FollowPlayer).GetField("maxY", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(rig, 10f);
        w.Frames(5);
        Assert.Single(w.LogLines.Errors, e => e.Contains("minY (50) is greater than maxY (10)"));
        Assert.Empty(Engine.CaughtExceptions);
        Assert.Equal(w.Player.tLookAtt!.Position, rig.Transform.Position);
    }

    [Fact]
    public void The_camera_settles_at_its_farthest_distance_and_is_pulled_in_by_a_wall_behind()
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        var rig = w.Rig;
        var cam = rig.Camera.Transform;
        float far = rig.CameraCollider.dis_max + rig.CameraCollider.Offset;
        w.Frames(30);
        Assert.Equal(-far, cam.LocalPosition.z, 3);

        // a wall 3 units behind the look-at point, across the camera's back axis
        rig.FollowPlayer.SetInfo();
        w.Frames(1);
        var target = w.Player.tLookAtt!.Position;
        var back = -cam.Forward;
        var wall = PlayerTestWorld.Box("Wall", target + back * 3.25f, new Vector3(6f, 6f, 0.5f), Layers.Default);
        wall.Transform.Rotation = Quaternion.LookRotation(back);
        float previous = MathF.Abs(cam.LocalPosition.z);
        w.Frames(1);
        float now = MathF.Abs(cam.LocalPosition.z);
        // half way from where it was towards 2.9 (3 minus the 0.1 margin)
        Assert.Equal(previous + (2.9f - previous) * 0.5f + rig.CameraCollider.Offset, now, 2);
        w.Frames(30);
        Assert.InRange(MathF.Abs(cam.LocalPosition.z), rig.CameraCollider.MinDistance, 3f);
        Assert.Equal(2.9f + 2f * rig.CameraCollider.Offset, MathF.Abs(cam.LocalPosition.z), 2);

        // a wall right behind the head (it pushes the player off to the body's radius): the camera
        // stays between the head and the wall, never nearer than the minimum
        wall.Transform.Position = target + back * 0.45f;
        w.Frames(30);
        var look = w.Player.tLookAtt!.Position;
        float near = MathF.Abs(cam.LocalPosition.z) - rig.CameraCollider.Offset;
        Assert.InRange(near, rig.CameraCollider.MinDistance, PlayerRigBuilder.CapsuleRadius);
        Assert.False(Physics.Raycast(look, (cam.Position - look).normalized, Vector3.Distance(cam.Position, look), Layers.MaskOf(Layers.Default)),
            $"the camera at {cam.Position} is behind the wall");

        // the pull-in switched off: the camera stays where it is when the wall goes
        rig.CameraCollider.isCamCut = true;
        float held = cam.LocalPosition.z;
        EngineObject.Destroy(wall);
        w.Frames(10);
        Assert.Equal(held, cam.LocalPosition.z, 4);
    }

    [Fact]
    public void SetInfo_puts_the_rig_back_to_its_start_orientation()
    {
        using var w = new PlayerTestWorld();
        w.Settle();
        w.AimRig(60f, 123f);
        w.Rig.FollowPlayer.SetInfo();
        var root = w.Rig.FollowPlayer.Transform;
        Assert.Equal(30f, SignedPitch(root), 3);
        Assert.Equal(0f, Mathf.SignedAngle(root.EulerAngles.y), 3);
        var po = root.Find("po")!;
        Assert.Equal(7f, Mathf.SignedAngle(po.LocalEulerAngles.x), 3);
        Assert.Equal(7f, Mathf.SignedAngle(po.LocalEulerAngles.z), 3);
        w.Frames(1);
        Assert.Equal(0f, po.LocalEulerAngles.z, 3); // the pivot keeps pitch only
    }
}
