namespace Tervalo.Core.Runtime.Singleton
{
    /// <summary>Where a singleton's template lies and whether its instance survives scene loads.</summary>
    [AttributeUsage(AttributeTargets.Class, Inherited = true)]
    public class SingletonAttribute : Attribute
    {
        public string Name;
        public bool IsDontDestroy;

        public SingletonAttribute(string _name, bool _isDontDestroy)
        {
            Name = _name;
            IsDontDestroy = _isDontDestroy;
        }

        public SingletonAttribute(string _name) : this(_name, false) { }
    }

    /// <summary>Template path and persistence of a component class; read by nothing.</summary>
    [AttributeUsage(AttributeTargets.Class, Inherited = true)]
    public class PrefabAttribute : Attribute
    {
        public string Name;
        public bool Persistent;

        public PrefabAttribute(string name, bool persistent)
        {
            Name = name;
            Persistent = persistent;
        }

        public PrefabAttribute(string name) : this(name, false) { }
    }
}
