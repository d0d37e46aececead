/*
 * Exercises the reflection helpers, which find types by full or partial name, list namespaces and
 * reach members through a static singleton holder, along with the loading of data assets. The
 * fixture namespace supplies types whose names overlap and a Registry with public, private,
 * property and field members. Lookups go through static caches, so several tests check what is
 * stored as well as what is returned. Failures differ by helper: some return null or false, some
 * log, and some throw.
 */
using System.Reflection;
using Strata.Engine;
using Tervalo.Core.Runtime.Utils;

namespace Core.Tests.RefFixture
{
    /// <summary>
    /// The name contains "Player" and the type is declared ahead of Player, so a partial search
    /// that takes the first hit is expected to land here. Renaming or reordering the two can change
    /// that result.
    /// </summary>
    public class PlayerMove
    {
    }

    public class Player
    {
    }

    /// <summary>
    /// Offers the holder both as a property and as a field, because the helpers are told by a flag
    /// which kind to read.
    /// </summary>
    public sealed class Registry
    {
        public static Registry? Instance { get; set; }
        public static Registry? field_instance;
        public int Score = 3;
        public string Title { get; set; } = "t";
        /// <summary>
        /// Private, so a lookup of public members misses it; Hidden lets the test confirm that the
        /// value stayed the same.
        /// </summary>
        private int hidden = 1;
        public int Hidden => hidden;
    }
}

namespace Core.Tests
{
    using Core.Tests.RefFixture;

    public sealed class ReflectionTarget
    {
    }

    public sealed class ReflectionTests : EngineTest
    {
        /// <summary>
        /// Describes the static holder. Score and Title are instance members, which these flags
        /// alone would not match.
        /// </summary>
        private const BindingFlags Static = BindingFlags.Public | BindingFlags.Static;

        [Fact]
        public void Types_are_found_relative_to_a_namespace_named_after_their_module_and_cached()
        {
            // The name carries no namespace, so a plain lookup would miss it; the search has to
            // try the module's name as a prefix.
            Type? found = ReflectionUtils.GetTypeByQualifiedName("ReflectionTarget");
            Assert.Equal(typeof(ReflectionTarget), found);
            Assert.Same(found, ReflectionUtils.TypeCache["ReflectionTarget"]);

            Assert.Equal(typeof(string), ReflectionUtils.GetTypeByQualifiedName("System.String"));

            // Plants an unrelated type under an invented name; getting int back proves that the
            // cache is asked first.
            ReflectionUtils.TypeCache["Stand.In"] = typeof(int);
            Assert.Equal(typeof(int), ReflectionUtils.GetTypeByQualifiedName("Stand.In")); // from the cache, no search

            Assert.Null(ReflectionUtils.GetTypeByQualifiedName("No.Such.Type.Anywhere"));
            // A miss is not stored, so the same name is searched again next time.
            Assert.False(ReflectionUtils.TypeCache.ContainsKey("No.Such.Type.Anywhere"));
            Assert.Equal(ReflectionUtils.AssemblyNames.Count, ReflectionUtils.AssemblyNames.Distinct().Count());
            Assert.Empty(LogLines.Errors);
        }

        [Fact]
        public void A_failing_query_is_logged_and_gives_none()
        {
            Assert.Null(ReflectionUtils.GetTypeByQualifiedName("Bad[[Name")); // unparsable: simply not found
            Assert.Empty(LogLines.Errors);
            // A null name makes the query throw inside the helper, which catches the exception,
            // logs one error and returns null.
            Assert.Null(ReflectionUtils.GetTypeByQualifiedName(null!));
            string line = Assert.Single(LogLines.Errors);
            Assert.StartsWith("QReflection - Get Type by Qualified Name : Can't find the type -  - with the exception.", line);
            // The logged line must be longer than the fixed text, which shows that the exception's
            // details follow it.
            Assert.True(line.Length > "QReflection - Get Type by Qualified Name : Can't find the type -  - with the exception.".Length);
        }

        [Fact]
        public void Qualified_name_search_takes_the_first_partial_match()
        {
            Assert.Equal(typeof(PlayerMove).AssemblyQualifiedName, ReflectionUtils.GetQualifiedName("Player", "Core.Tests.RefFixture"));
            Assert.Equal("", ReflectionUtils.GetQualifiedName("NoSuchTypeXyz", "Core.Tests"));

            Assert.Equal(typeof(PlayerMove), ReflectionUtils.GetType("Player", "RefFixture"));
            // The cache key is the full assembly-qualified name, not the partial text "Player"
            // that was searched for.
            Assert.Same(typeof(PlayerMove), ReflectionUtils.TypeCache[typeof(PlayerMove).AssemblyQualifiedName!]);
            int cached = ReflectionUtils.TypeCache.Count;
            Assert.Null(ReflectionUtils.GetType("NoSuchTypeXyz", "Core.Tests"));
            Assert.Equal(cached, ReflectionUtils.TypeCache.Count);
        }

        [Fact]
        public void Namespaces_of_a_module_are_listed_once_and_cached()
        {
            Assembly assembly = typeof(ReflectionTests).Assembly;
            List<string?> first = ReflectionUtils.GetNameSpaces(assembly);
            Assert.Contains("Core.Tests.RefFixture", first);
            Assert.Equal(first.Count, first.Distinct().Count());
            // The very same list object comes back, so a caller that changes it changes the cached
            // copy too.
            Assert.Same(first, ReflectionUtils.GetNameSpaces(assembly));
        }

        [Fact]
        public void Singleton_members_are_read_and_written_through_their_static_holder()
        {
            var registry = new Registry();
            Registry.Instance = registry;
            Registry.field_instance = null;
            try
            {
                Type type = typeof(Registry);
                // The true argument selects the property holder; the field_instance call below
                // passes false for the field.
                Assert.Same(registry, ReflectionUtils.GetSingletonInstance(type, "Instance", true, Static));
                Assert.Null(ReflectionUtils.GetSingletonInstance(null, "Instance", true, Static));
                Assert.Null(ReflectionUtils.GetSingletonInstance(type, "Missing", true, Static));

                Assert.Equal(3, ReflectionUtils.GetSingletonField(type, "Instance", "Score", true, Static));
                Assert.Equal("t", ReflectionUtils.GetSingletonProperty(type, "Instance", "Title", true, Static));
                Assert.True(ReflectionUtils.SetSingletonField(type, "Instance", "Score", 8, true, Static));
                Assert.True(ReflectionUtils.SetSingletonProperty(type, "Instance", "Title", "new", true, Static));
                Assert.Equal(8, registry.Score);
                Assert.Equal("new", registry.Title);

                Assert.False(ReflectionUtils.SetSingletonField(type, "Instance", "hidden", 5, true, Static)); // not public
                Assert.Equal(1, registry.Hidden);
                // The field holder is null, so there is no object to write to and the result is
                // false, not an exception.
                Assert.False(ReflectionUtils.SetSingletonField(type, "field_instance", "Score", 5, false, Static)); // holds none
                Assert.Null(ReflectionUtils.GetSingletonProperty(type, "Instance", "Nope", true, Static));
                // The member exists but the value has the wrong type. The exception from
                // reflection reaches the caller and is not turned into false.
                Assert.Throws<ArgumentException>(() => ReflectionUtils.SetSingletonField(type, "Instance", "Score", "text", true, Static));
            }
            finally
            {
                // The holder is static, so it is cleared even when an assertion fails.
                Registry.Instance = null;
            }
        }

        [Fact]
        public void Data_assets_load_by_path_and_cast_to_their_type()
        {
            Resources.RegisterAsset("Data/first", () => "one");
            Resources.RegisterAsset("Data/second", () => "two");
            Resources.RegisterAsset("Other/third", () => 3);

            // The folder name picks the two assets below it and leaves out Other/third.
            object[] loaded = RuntimeAssetUtils.GetScriptableObjectsFromResources("Data");
            Assert.Equal(new object[] { "one", "two" }, loaded);
            Assert.Equal("two", RuntimeAssetUtils.GetScriptableObjectFromResources<string>("Data/second"));
            // The asset exists but is an int, so asking for a string gives null.
            Assert.Null(RuntimeAssetUtils.GetScriptableObjectFromResources<string>("Other/third"));

            Assert.Equal(new[] { "one", "two", null }, RuntimeAssetUtils.GetScriptableObjectArray<string>(new object?[] { "one", "two", null }));
            // Empty and null input both give null, not an empty array, so callers must check
            // before looping. A null element inside a filled array is kept.
            Assert.Null(RuntimeAssetUtils.GetScriptableObjectArray<string>(Array.Empty<object>()));
            Assert.Null(RuntimeAssetUtils.GetScriptableObjectArray<string>(null));
            // Unlike the single load above, a wrong element type throws here.
            Assert.Throws<InvalidCastException>(() => RuntimeAssetUtils.GetScriptableObjectArray<string>(new object[] { 3 }));

            // Has no assertion: the call passes if it doesn't throw.
            ReflectionUtils.PrintManifestResources();
        }
    }
}
