/*
 * Tests how the on-screen joystick turns a pointer or keys into a direction. MakeStick builds a
 * stick centred at (250, 250), and a pointer's offset from there divided by the radius 150 gives
 * the direction, clamped to length 1. Keys count only while no pointer holds the stick, and they
 * are read on a frame, after Input.BeginFrame has taken in the presses.
 */
using Strata.Engine;
using Strata.UI;

namespace UI.Tests;

public class JoystickTests : UiFixture
{
    private Joystick MakeStick()
    {
        var canvas = MakeCanvas();
        var go = Element(canvas.Transform, "joystick", 100, 100, 300, 300); // centre (250, 250), radius 150
        go.AddComponent<Image>();
        var stick = go.AddComponent<Joystick>();
        var handle = ImageAt(go.Transform, "handle", 0, 0, 100, 100);
        handle.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(100, 100));
        stick.handle = handle.rectTransform;
        return stick;
    }

    [Fact]
    public void Pointer_offset_from_the_centre_gives_a_direction_of_at_most_unit_length()
    {
        var stick = MakeStick();
        TouchDown(0, 325, 250);
        // 325 is 75 px right of the centre, and 75 / 150 = 0.5.
        Assert.Equal(new Vector2(0.5f, 0f), stick.Direction);
        TouchMove(0, 250, 900); // far above: clamped
        Assert.Equal(1f, stick.Direction.magnitude, 4);
        Assert.Equal(1f, stick.Vertical, 4);
        // The handle stops at the radius, although the pointer is 650 px up.
        Assert.Equal(new Vector2(0, 150), stick.handle!.anchoredPosition);
        TouchMove(0, 255, 250); // inside the dead zone
        // An offset of 5 / 150, about 0.03, is treated as no input.
        Assert.Equal(Vector2.zero, stick.Direction);
        TouchUp(0, 255, 250);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.zero, stick.Direction);
    }

    [Fact]
    public void Keys_steer_while_no_pointer_holds_the_stick()
    {
        var stick = MakeStick();
        stick.keys = InputAction.Direction("Move", "walk", new[] { KeyCode.W, KeyCode.UpArrow }, new[] { KeyCode.S, KeyCode.DownArrow },
            new[] { KeyCode.A, KeyCode.LeftArrow }, new[] { KeyCode.D, KeyCode.RightArrow });
        Input.PressKey(KeyCode.W);
        Input.PressKey(KeyCode.RightArrow);
        Input.BeginFrame();
        Frame();
        var d = stick.Direction;
        Assert.Equal(1f, d.magnitude, 4);
        // Two keys together must not be faster than one: (1, 1) is scaled to length 1, about 0.707
        // on each axis.
        Assert.True(d.x > 0.7f && d.y > 0.7f);

        TouchDown(0, 250, 175); // the pointer wins while it holds the stick
        Assert.Equal(new Vector2(0, -0.5f), stick.Direction);
        TouchUp(0, 250, 175);
        Input.ReleaseKey(KeyCode.W);
        Input.ReleaseKey(KeyCode.RightArrow);
        Input.BeginFrame();
        Frame();
        Assert.Equal(Vector2.zero, stick.Direction);
    }
}
