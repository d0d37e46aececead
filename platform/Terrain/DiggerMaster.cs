using Strata.Engine;

namespace Strata.Terrain;

/// <summary>
/// The package's editor-side master. Authoring happened in the editor; at run time the component
/// only marks a scene that uses the package. Run-time work is <see cref="DiggerMasterRuntime"/>'s.
/// </summary>
public sealed class DiggerMaster : Behaviour
{
}
