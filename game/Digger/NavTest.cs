using Strata.Engine;

namespace Digger
{
    /// <summary>Sends its object's navigation agent to a destination when enabled.</summary>
    public class NavTest : Behaviour
    {
        public Transform? destination;

        protected override void OnEnable()
        {
            var agent = GetComponent<NavAgent>();
            if (agent != null && destination != null) agent.SetDestination(destination.Position);
        }
    }
}
