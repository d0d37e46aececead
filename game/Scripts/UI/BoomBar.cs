using Strata.Engine;

/// <summary>A placeholder on the dynamite counter; it does nothing.</summary>
public class BoomBar : Behaviour
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}
