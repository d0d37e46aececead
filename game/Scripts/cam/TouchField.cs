using Strata.Engine;
using Strata.UI;

/// <summary>
/// An invisible area of the HUD that turns a pointer drag into a per-frame delta for the camera rig:
/// (dx, -dy) in screen pixels, zero while no pointer is down on it.
/// </summary>
public class TouchField : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Vector2 TouchDist;
    public Vector2 PointerOld;
    protected int PointerId;
    public bool Pressed;

    protected override void Update()
    {
        if (!Pressed)
        {
            TouchDist = Vector2.zero;
            return;
        }
        Vector2 p = PointerId >= 0 && PointerId < Input.TouchCount
            ? Input.GetTouch(PointerId).position
            : Input.MousePosition;
        TouchDist = new Vector2(p.x - PointerOld.x, -(p.y - PointerOld.y));
        PointerOld = p;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        Pressed = true;
        PointerId = eventData.pointerId;
        PointerOld = eventData.position;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Pressed = false;
    }
}
