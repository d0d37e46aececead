using Tervalo.Core.Runtime.EventManager;

/// <summary>A stat changed; carries the profile's own stat object.</summary>
public class IndexChangeEvent : GameEvent
{
    public IndexUnit IndexUnit;

    public IndexChangeEvent(IndexUnit indexUnit)
    {
        IndexUnit = indexUnit;
    }
}
