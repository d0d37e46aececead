using Strata.Engine;

/// <summary>
/// A station zone: while the player stands in its trigger volume the HUD knows which panel its open
/// button opens. The zone's object carries one of the station tags.
/// </summary>
public class btMap : Behaviour
{
    private static readonly string[] StationTags = { "Computure", "Tool", "SAve" };

    public btMapType btMapType;

    protected override void OnTriggerEnter(Collider other) => Mark(other, btMapType);

    protected override void OnTriggerExit(Collider other) => Mark(other, btMapType.None);

    private void Mark(Collider other, btMapType value)
    {
        if (other == null || !other.CompareTag("Player") || !IsStation()) return;
        var ui = UIManager.Instance;
        if (!IsAlive(ui) || !IsAlive(ui!.InGamePanel)) return;
        ui.InGamePanel.btMapType = value;
    }

    private bool IsStation()
    {
        foreach (var tag in StationTags)
            if (CompareTag(tag)) return true;
        return false;
    }
}
