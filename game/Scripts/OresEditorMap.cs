using Strata.Engine;

/// <summary>An editor marker on the parent of the level's ores; no code refers to it.</summary>
public class OresEditorMap : Behaviour
{
}
