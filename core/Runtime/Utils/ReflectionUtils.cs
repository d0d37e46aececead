using System.Reflection;
using Strata.Engine;

namespace Tervalo.Core.Runtime.Utils
{
    /// <summary>Type lookup by name across the loaded modules, with caches, and access to singletons by reflection.</summary>
    public static class ReflectionUtils
    {
        public static List<string> AssemblyNames { get; private set; } = new List<string>();

        public static Dictionary<string, Type> TypeCache { get; private set; } = new Dictionary<string, Type>();

        public static Dictionary<Assembly, List<string?>> NameSpaceCache { get; private set; } = new Dictionary<Assembly, List<string?>>();

        public static Assembly[] Assemblies { get; private set; } = GetAllAssemblies();

        public static Assembly[] GetAllAssemblies()
        {
            return AppDomain.CurrentDomain.GetAssemblies();
        }

        public static void PrintManifestResources()
        {
            foreach (string name in typeof(ReflectionUtils).Assembly.GetManifestResourceNames())
            {
                Log.Info(name);
            }
        }

        public static Type? GetTypeByQualifiedName(string name)
        {
            try
            {
                if (TypeCache.TryGetValue(name, out Type? cached))
                {
                    return cached;
                }
                EnsureAssemblies();
                foreach (Assembly assembly in Assemblies)
                {
                    string fullName = assembly.FullName ?? string.Empty;
                    if (!AssemblyNames.Contains(fullName))
                    {
                        AssemblyNames.Add(fullName);
                    }
                }

                Type? type = null;
                foreach (string module in AssemblyNames)
                {
                    type = Type.GetType(name + "," + module, false);
                    if (type != null)
                    {
                        break;
                    }
                }
                if (type == null)
                {
                    foreach (string module in AssemblyNames)
                    {
                        int comma = module.IndexOf(',');
                        string simpleName = comma >= 0 ? module.Substring(0, comma) : module;
                        type = Type.GetType(simpleName + "." + name + "," + module, false);
                        if (type != null)
                        {
                            break;
                        }
                    }
                }
                if (type == null)
                {
                    return null;
                }
                TypeCache.Add(name, type);
                return type;
            }
            catch (Exception exception)
            {
                Log.Error(string.Format("QReflection - Get Type by Qualified Name : Can't find the type - {0} - with the exception.", name) + exception.Message);
                return null;
            }
        }

        /// <summary>The assembly-qualified name of the first type whose name contains both texts; "" when none does.</summary>
        public static string GetQualifiedName(string name, string @namespace)
        {
            Type? type = FindType(name, @namespace);
            return type?.AssemblyQualifiedName ?? string.Empty;
        }

        public static Type? GetType(string name, string @namespace)
        {
            Type? type = FindType(name, @namespace);
            string? qualifiedName = type?.AssemblyQualifiedName;
            if (type != null && !string.IsNullOrEmpty(qualifiedName))
            {
                TypeCache.TryAdd(qualifiedName, type);
            }
            return type;
        }

        public static List<string?> GetNameSpaces(Assembly assembly)
        {
            if (NameSpaceCache.TryGetValue(assembly, out List<string?>? cached))
            {
                return cached;
            }
            var namespaces = new List<string?>();
            foreach (Type type in LoadableTypes(assembly))
            {
                if (!namespaces.Contains(type.Namespace))
                {
                    namespaces.Add(type.Namespace);
                }
            }
            NameSpaceCache.Add(assembly, namespaces);
            return namespaces;
        }

        public static object? GetSingletonInstance(Type? type, string singletonName, bool singletonIsProperty, BindingFlags flags)
        {
            if (type == null)
            {
                return null;
            }
            if (singletonIsProperty)
            {
                PropertyInfo? property = type.GetProperty(singletonName, flags);
                return property?.GetValue(null);
            }
            FieldInfo? field = type.GetField(singletonName, flags);
            return field?.GetValue(null);
        }

        public static object? GetSingletonProperty(Type? type, string singletonName, string propertyName, bool singletonIsProperty, BindingFlags singletonFlags)
        {
            object? instance = GetSingletonInstance(type, singletonName, singletonIsProperty, singletonFlags);
            if (instance == null)
            {
                return null;
            }
            PropertyInfo? property = type!.GetProperty(propertyName, PublicMembers);
            return property?.GetValue(instance);
        }

        public static object? GetSingletonField(Type? type, string singletonName, string fieldName, bool singletonIsProperty, BindingFlags singletonFlags)
        {
            object? instance = GetSingletonInstance(type, singletonName, singletonIsProperty, singletonFlags);
            if (instance == null)
            {
                return null;
            }
            FieldInfo? field = type!.GetField(fieldName, PublicMembers);
            return field?.GetValue(instance);
        }

        public static bool SetSingletonProperty(Type? type, string singletonName, string propertyName, object? value, bool singletonIsProperty, BindingFlags singletonFlags)
        {
            object? instance = GetSingletonInstance(type, singletonName, singletonIsProperty, singletonFlags);
            if (instance == null)
            {
                return false;
            }
            PropertyInfo? property = type!.GetProperty(propertyName, PublicMembers);
            if (property == null)
            {
                return false;
            }
            property.SetValue(instance, value);
            return true;
        }

        public static bool SetSingletonField(Type? type, string singletonName, string fieldName, object? value, bool singletonIsProperty, BindingFlags singletonFlags)
        {
            object? instance = GetSingletonInstance(type, singletonName, singletonIsProperty, singletonFlags);
            if (instance == null)
            {
                return false;
            }
            FieldInfo? field = type!.GetField(fieldName, PublicMembers);
            if (field == null)
            {
                return false;
            }
            field.SetValue(instance, value);
            return true;
        }

        private const BindingFlags PublicMembers = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;

        private static void EnsureAssemblies()
        {
            if (Assemblies == null || Assemblies.Length == 0)
            {
                Assemblies = GetAllAssemblies();
            }
        }

        private static Type? FindType(string name, string @namespace)
        {
            EnsureAssemblies();
            var types = new List<Type>();
            foreach (Assembly assembly in Assemblies)
            {
                types.AddRange(LoadableTypes(assembly));
            }
            foreach (Type type in types)
            {
                string? qualifiedName = type.AssemblyQualifiedName;
                if (!string.IsNullOrEmpty(qualifiedName) && qualifiedName.Contains(name) && qualifiedName.Contains(@namespace))
                {
                    return type;
                }
            }
            return null;
        }

        // A module with types that fail to load still yields the ones that did load.
        private static Type[] LoadableTypes(Assembly assembly)
        {
            try
            {
                return assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException exception)
            {
                return exception.Types.Where(t => t != null).ToArray()!;
            }
        }
    }
}
