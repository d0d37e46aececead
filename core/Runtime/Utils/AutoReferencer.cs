using Strata.Engine;

namespace Tervalo.Core.Runtime.Utils
{
    /// <summary>A component base with no members of its own.</summary>
    public abstract class AutoReferencer<T> : Behaviour { }
}
