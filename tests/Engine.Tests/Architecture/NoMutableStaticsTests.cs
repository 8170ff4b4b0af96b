/*
 * Fails when the engine assembly gains a static that can change and is not on the Allowed list, or
 * when the list names one that is gone. MutableStatics does the search by reflection. As an empty
 * result could also mean a broken search, two further tests run it on the private fixture types at
 * the end, whose members cover what must be reported and what must be passed over.
 */
using System.Reflection;

namespace Engine.Tests.Architecture;

/// <summary>
/// The engine keeps its state in a runtime, so two runtimes (two tests side by side, a game and a tool) never see
/// each other. A static that can change is shared by all of them; the few the engine needs are listed here with why.
/// </summary>
public sealed class NoMutableStaticsTests
{
    /// <summary>
    /// Keys must match the search's output letter for letter: "Type.Member", with outer types in
    /// front, no namespace and no generic arity. The value is the reason, which a test below
    /// requires to be non-blank.
    /// </summary>
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["Runtime._threadCurrent"] = "the ambient runtime of the thread running it, which new objects and the Time and Input facades use; it points, it holds nothing",
        ["Runtime._current"] = "the runtime made current last, for threads that never ran one (workers that log); a pointer like the one above",
        ["RaylibAudioOutput.s_active"] = "the process has one audio device and raylib's stream callback carries no context to find its output by",
        ["X11Display._held"] = "one connection to the X server, held for the process's one window until it opens its own",
    };

    [Fact]
    public void The_engine_holds_no_mutable_static_but_the_listed_ones()
    {
        var found = MutableStatics.In(typeof(Runtime).Assembly);
        var unlisted = found.Where(f => !Allowed.ContainsKey(f)).ToList();
        Assert.True(unlisted.Count == 0,
            "Mutable statics in the engine (keep the state in the runtime or the object that uses it, or list it with why):\n  "
            + string.Join("\n  ", unlisted));
        // The reverse check: renaming or removing a listed static fails here, so an old entry
        // cannot later excuse a new static of the same name.
        var stale = Allowed.Keys.Where(a => !found.Contains(a)).ToList();
        Assert.True(stale.Count == 0, "Listed as allowed but no longer in the engine: " + string.Join(", ", stale));
    }

    [Fact]
    public void Every_allowed_static_says_why()
    {
        Assert.All(Allowed, kv => Assert.False(string.IsNullOrWhiteSpace(kv.Value), kv.Key));
    }

    [Fact]
    public void The_search_finds_settable_fields_and_properties_and_passes_over_fixed_and_generated_ones()
    {
        // Nested is passed on its own because the search reads only the fields a type declares
        // itself. For a whole assembly, GetTypes already includes nested types.
        var found = MutableStatics.In([typeof(Statics), typeof(Statics.Nested), typeof(Generic<>)]);
        // Sorted by ordinal comparison, not in the order declared, so a new fixture member must be
        // put in its sorted place.
        Assert.Equal(
        [
            "NoMutableStaticsTests.Generic.Shared", "NoMutableStaticsTests.Statics.Counter", "NoMutableStaticsTests.Statics.Hook",
            "NoMutableStaticsTests.Statics.Nested.Flag", "NoMutableStaticsTests.Statics.Settable",
            "NoMutableStaticsTests.Statics.ThreadOwn",
        ], found);
    }

    [Fact]
    public void Closures_and_iterators_the_compiler_made_are_not_counted()
    {
        // The types made for the lambda and the iterator are private and have names beginning with
        // "<", which C# source cannot write.
        var generated = typeof(Statics).GetNestedTypes(BindingFlags.NonPublic).Where(t => t.Name.StartsWith('<')).ToList();
        Assert.NotEmpty(generated); // the fixture's lambda and iterator did make some
        Assert.Empty(MutableStatics.In(generated));
    }

#pragma warning disable CS0414, CS0649, CA2211 // the fixture's fields exist to be found, not used
    private static class Statics
    {
        public static int Counter;
        internal static Action? Hook;
        /// <summary>
        /// Found through its backing field "&lt;Settable&gt;k__BackingField"; cutting the first
        /// character and the 16-character suffix leaves "Settable".
        /// </summary>
        public static string Settable { get; set; } = "";
        /// <summary>
        /// One value per thread, but still a static field that can be assigned, so it is reported.
        /// </summary>
        [ThreadStatic] private static object? ThreadOwn;
        /// <summary>
        /// The reference is readonly, so this is passed over although the list's contents can
        /// change: the search judges the field, not the object behind it.
        /// </summary>
        public static readonly List<int> Fixed = new();
        public const int Constant = 3;
        /// <summary>
        /// Without a setter the backing field is readonly and is skipped; Computed below has no
        /// field at all.
        /// </summary>
        public static int GetOnly { get; } = 4;
        public static int Computed => Counter + 1;

        public static Func<int, int> Lambda() => static x => x + Constant;

        public static IEnumerable<int> Iterator()
        {
            yield return Counter;
            yield return (ThreadOwn?.GetHashCode() ?? 0) + Fixed.Count;
        }

        public static class Nested
        {
            internal static bool Flag;
        }
    }

    private static class Generic<T>
    {
        /// <summary>
        /// Reported as "Generic.Shared": the type's reflected name is "Generic`1", and the part
        /// from the tick on is cut.
        /// </summary>
        public static T? Shared;
    }
#pragma warning restore CS0414, CS0649, CA2211
}
