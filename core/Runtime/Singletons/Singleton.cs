using System.Reflection;
using Strata.Engine;

namespace Tervalo.Core.Runtime.Singleton
{
    /// <summary>
    /// Base of single-instance scene components reached through <see cref="Instance"/>.
    /// A second live instance destroys itself at creation; the first registers and runs <see cref="Init"/>.
    /// </summary>
    public abstract class Singleton<T> : Behaviour where T : Singleton<T>
    {
        private static T? _instance;

        // an engine reset is a new process: no instance is registered
        static Singleton() => Strata.Engine.Engine.ResetHandlers += () => _instance = null;

        public static T? Instance
        {
            get => _instance;
            private set => _instance = value;
        }

        protected override void Awake()
        {
            OnCreated();
        }

        /// <summary>The creation step: duplicates destroy themselves, the survivor registers and initialises.</summary>
        public void OnCreated()
        {
            if (SingletonRegistry.Create((T)this, ref _instance)) Init();
        }

        public abstract void Init();
    }

    /// <summary>The same base for components that hold editor-filled dictionaries.</summary>
    public abstract class SerializedSingleton<T> : SerializedBehaviour where T : SerializedSingleton<T>
    {
        private static T? _instance;

        // an engine reset is a new process: no instance is registered
        static SerializedSingleton() => Strata.Engine.Engine.ResetHandlers += () => _instance = null;

        public static T? Instance
        {
            get => _instance;
            private set => _instance = value;
        }

        protected override void Awake()
        {
            OnCreated();
        }

        public void OnCreated()
        {
            if (SingletonRegistry.Create((T)this, ref _instance)) Init();
        }

        public abstract void Init();
    }

    /// <summary>The creation and registration steps shared by both singleton bases.</summary>
    internal static class SingletonRegistry
    {
        /// <summary>
        /// The creation step: a newcomer beside a live instance destroys its object at the end of the
        /// frame; otherwise the class registers. Returns whether this object should initialise.
        /// </summary>
        internal static bool Create<T>(T self, ref T? instance) where T : Behaviour
        {
            var found = EngineObject.FindObjectsOfType<T>();
            if (found.Length >= 2)
            {
                EngineObject.Destroy(self.GameObject);
                Register(ref instance);
                return false;
            }
            Register(ref instance);
            return true;
        }

        internal static void Register<T>(ref T? instance) where T : Behaviour
        {
            if (EngineObject.IsAlive(instance)) return;
            string typeName = typeof(T).ToString();
            var attribute = typeof(T).GetCustomAttribute<SingletonAttribute>(true);
            var found = EngineObject.FindObjectsOfType<T>();
            if (found.Length > 0)
            {
                instance = found[0];
                if (found.Length > 1)
                {
                    Log.Warning("There is more than one instance of Singleton of type \"" + typeName + "\". Keeping the first. Destroying the others.");
                    for (int i = 1; i < found.Length; i++) EngineObject.DestroyImmediate(found[i].GameObject);
                }
                if (attribute != null && attribute.IsDontDestroy) EngineObject.DontDestroyOnLoad(instance.GameObject);
                return;
            }
            if (attribute == null)
            {
                Log.Error(typeName + "class does not have SingletonAttribute ! Please add SingletonAttribute for " + typeName);
            }
            else if (string.IsNullOrEmpty(attribute.Name))
            {
                Log.Error("Cannot find prefab of " + typeName);
            }
            else if (Resources.Load(attribute.Name) is GameObject template)
            {
                var go = EngineObject.Instantiate(template);
                instance = go.GetComponent<T>();
                go.Name = typeName;
                return;
            }
            else
            {
                Log.Error("Cannot find prefab of " + typeName + "! Put prefab of" + typeName + " into Resources folder");
            }
            instance = null;
        }
    }
}
