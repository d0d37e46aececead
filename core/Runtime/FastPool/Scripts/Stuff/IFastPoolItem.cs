namespace Tervalo.Core.Runtime.Pool
{
    /// <summary>Implemented by components of pooled objects that want to hear takes and returns.</summary>
    public interface IFastPoolItem
    {
        void OnFastInstantiate();

        void OnFastDestroy();
    }
}
