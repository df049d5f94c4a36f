/*
 * Runs one set of tests against two preference stores, one kept in a folder on disk and one in
 * memory. The abstract class holds the tests, while each sealed subclass decides how a store is
 * opened and what a restart means for it. A typical test writes through Store, calls Restart,
 * which swaps the instance behind that property, and reads through Store again, so the file run
 * checks what was persisted rather than what was still in memory. The store opens on first use and
 * is closed in Dispose, after which the file subclass removes its folder.
 */
using Odonata.Engine.Storage;

namespace Odonata.Engine.Tests.Storage;

/// <summary>What every preference store must do; run once per implementation below.</summary>
public abstract class PreferenceStoreBehaviour : IDisposable
{
    /// <summary>
    /// Null until Store is first read. xUnit builds a new instance of the class for each test, so
    /// entries written by one test are not seen by another.
    /// </summary>
    private IPreferenceStore? _store;

    protected IPreferenceStore Store => _store ??= OpenStore();

    protected abstract IPreferenceStore OpenStore();

    /// <summary>What a restart of the game looks like for this store.</summary>
    protected abstract IPreferenceStore Reopen(IPreferenceStore current);

    /// <summary>
    /// Store is evaluated before the assignment, so restarting before anything was written still
    /// opens a store and hands it to Reopen. A reference to the old store kept across this call may
    /// be disposed.
    /// </summary>
    protected void Restart() => _store = Reopen(Store);

    public virtual void Dispose()
    {
        // Uses the field, not the property, so that a test which never touched Store does not open
        // one just to close it.
        _store?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Values are boxed as int, float or string, the kinds that Write and the reading switch tell
    /// apart. Keys must stay distinct, because the whole table is written into one store before
    /// anything is read back.
    /// </summary>
    private static readonly (string Key, object Value)[] RoundTripCases =
    [
        ("int.zero", 0),
        ("int.negative", -1),
        ("int.min", int.MinValue),
        ("int.max", int.MaxValue),
        ("float.negative-zero", -0f),
        ("float.tiny", float.Epsilon),
        ("float.small-normal", 1.17549435e-38f),
        ("float.large", float.MaxValue),
        ("float.lowest", float.MinValue),
        ("float.pi", 3.14159274f),
        ("float.nan", float.NaN),
        ("float.nan-payload", BitConverter.Int32BitsToSingle(0x7FC0_1234)),
        ("float.+inf", float.PositiveInfinity),
        ("float.-inf", float.NegativeInfinity),
        ("text.empty", ""),
        ("text.unicode", "Größe ✓ 蜻蛉 トンボ 🐉 العربية"),
        ("text.quotes", "it's \"quoted\" `and` back\\slashed"),
        ("text.injection", "'; DROP TABLE prefs; --"),
        ("text.control", "line\nbreak\ttab\r\0nul\u0001"),
        ("text.padded", "  spaces kept  "),
        ("text.long", new string('x', 20_000) + "end"),
        ("", "the empty key"),
        ("'; DROP TABLE prefs; --", 7),
        ("key with spaces and \0 nul", 1.25f),
        ("ключ/🐉\\\"", "odd key"),
    ];

    [Fact]
    public void Every_kind_reads_back_exactly_after_a_restart()
    {
        foreach (var (key, value) in RoundTripCases)
            Write(Store, key, value);
        Restart();

        // Mismatches are collected, so one failing run names each broken case instead of stopping
        // at the first.
        var wrong = new List<string>();
        foreach (var (key, value) in RoundTripCases)
        {
            // The defaults are values the table never writes, so a lost entry shows up as a
            // mismatch. The string arm leaves the switch without a common type, so each result is
            // boxed as its own kind; with int and float alone, the int would widen to float and
            // fail SameBits.
            object actual = value switch
            {
                int => Store.GetInt(key, 12345),
                float => Store.GetFloat(key, 12345f),
                _ => Store.GetString(key, "<default>"),
            };
            if (!SameBits(value, actual))
                wrong.Add($"{Show(key)}: wrote {Show(value)}, read {Show(actual)}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Snapshot_lists_every_key_with_its_value_in_ordinal_key_order()
    {
        Store.SetString("b", "text");
        Store.SetInt("a", 1);
        Store.SetFloat("B", 2.5f);
        Store.SetInt("\u00e9", 3);
        Restart();

        // Ordinal order compares UTF-16 code units: B is 0x42, a is 0x61, b is 0x62 and é is 0xE9.
        // A culture-aware sort would put a before B.
        Assert.Equal(
            [new("B", 2.5f), new("a", 1), new("b", "text"), new("\u00e9", 3)],
            Store.Snapshot());
    }

    [Fact]
    public void Reading_a_key_as_another_kind_gives_the_callers_default()
    {
        Store.SetInt("int", 5);
        Store.SetFloat("float", 5f);
        Store.SetString("text", "5");
        Restart();

        // The defaults differ from anything a conversion could give: a store that turned 5 into
        // 5f, or parsed "5", would return five here instead of minus one.
        Assert.Equal(-1f, Store.GetFloat("int", -1f));
        Assert.Equal("d", Store.GetString("int", "d"));
        Assert.Equal(-1, Store.GetInt("float", -1));
        Assert.Equal("d", Store.GetString("float", "d"));
        Assert.Equal(-1, Store.GetInt("text", -1));
        Assert.Equal(-1f, Store.GetFloat("text", -1f));
        Assert.True(Store.HasKey("int"));
    }

    [Fact]
    public void Writing_another_kind_replaces_the_old_value()
    {
        Store.SetInt("volume", 80);
        Store.SetString("volume", "loud");
        Store.SetString("name", "Ada");
        Store.SetFloat("name", 0.5f);
        Restart();

        Assert.Equal(-1, Store.GetInt("volume", -1));
        Assert.Equal("loud", Store.GetString("volume"));
        Assert.Equal("fallback", Store.GetString("name", "fallback"));
        Assert.Equal(0.5f, Store.GetFloat("name"));
        // Two keys were written twice each, so a count of two shows that the old kind was not left
        // beside the new one.
        Assert.Equal(2, Store.Snapshot().Count);
    }

    [Fact]
    public void A_missing_key_gives_whatever_default_each_call_site_passes()
    {
        Store.SetInt("other", 9);

        Assert.False(Store.HasKey("missing"));
        Assert.Equal(0, Store.GetInt("missing"));
        Assert.Equal(3, Store.GetInt("missing", 3));
        Assert.Equal(-8, Store.GetInt("missing", -8));
        Assert.Equal(0f, Store.GetFloat("missing"));
        Assert.Equal(0.75f, Store.GetFloat("missing", 0.75f));
        Assert.Equal("", Store.GetString("missing"));
        Assert.Equal("anon", Store.GetString("missing", "anon"));
        // Asked a second time because the reads above must not have stored their defaults.
        Assert.False(Store.HasKey("missing"));
    }

    [Fact]
    public void Deleting_one_key_leaves_the_others_and_lasts()
    {
        Store.SetInt("keep", 1);
        Store.SetString("drop", "x");
        Store.SetFloat("also-keep", 2f);
        Store.DeleteKey("drop");
        // Deleting a key that does not exist must pass quietly.
        Store.DeleteKey("never-written");
        Restart();

        Assert.False(Store.HasKey("drop"));
        Assert.Equal("gone", Store.GetString("drop", "gone"));
        Assert.Equal(1, Store.GetInt("keep"));
        Assert.Equal(2f, Store.GetFloat("also-keep"));
    }

    [Fact]
    public void Deleting_everything_lasts_and_the_store_stays_usable()
    {
        Store.SetInt("a", 1);
        Store.SetString("b", "x");
        Store.DeleteAll();
        // Checked before the restart for the live view and after it for what was persisted.
        Assert.Empty(Store.Snapshot());
        Restart();

        Assert.Empty(Store.Snapshot());
        Store.SetInt("after", 4);
        Restart();
        Assert.Equal([new("after", 4)], Store.Snapshot());
    }

    [Fact]
    public void Bad_arguments_are_refused_and_change_nothing()
    {
        // This entry is the witness: the refused writes to "name" would show in the final snapshot
        // if any had been applied.
        Store.SetString("name", "Ada");

        Assert.Throws<ArgumentNullException>(() => Store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => Store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => Store.SetString("name", null!));
        // A lone surrogate cannot survive UTF-8 on disk, so it is refused up front.
        Assert.Throws<ArgumentException>(() => Store.SetString("name", "broken \ud800 text"));
        // Assert.Throws wants the exact type, so an EncoderFallbackException, though derived from
        // ArgumentException, would fail these checks. The cases cover a high surrogate in
        // mid-text, one at the very end and, in a key, a low one on its own.
        Assert.Throws<ArgumentException>(() => Store.SetString("name", "ends high \ud83d"));
        Assert.Throws<ArgumentException>(() => Store.SetInt("\udc00", 1));
        Restart();

        Assert.Equal([new("name", "Ada")], Store.Snapshot());
    }

    [Fact]
    public void Writers_on_several_threads_all_land()
    {
        const int threads = 4, perThread = 60;
        // Opens the store before the threads start, since the lazy assignment in Store is not
        // synchronised and two threads could each open one.
        var store = Store;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (var i = 0; i < perThread; i++)
            {
                // With i below 60 the number is unique to thread and step: thread 2 at step 5
                // writes 2005, so a value landing under a wrong key is noticed.
                store.SetInt($"t{t}.int{i}", t * 1000 + i);
                store.SetString($"t{t}.text{i}", $"{t}:{i}");
                Assert.Equal(t * 1000 + i, store.GetInt($"t{t}.int{i}", -1));
            }
        });
        Restart();

        var wrong = new List<string>();
        for (var t = 0; t < threads; t++)
        {
            for (var i = 0; i < perThread; i++)
            {
                if (Store.GetInt($"t{t}.int{i}", -1) != t * 1000 + i)
                    wrong.Add($"t{t}.int{i}");
                if (Store.GetString($"t{t}.text{i}") != $"{t}:{i}")
                    wrong.Add($"t{t}.text{i}");
            }
        }
        Assert.Empty(wrong);
        // 4 threads times 60 steps times 2 kinds gives 480 entries; the count also catches stray
        // extra keys, which the loop above cannot see.
        Assert.Equal(threads * perThread * 2, Store.Snapshot().Count);
    }

    /// <summary>
    /// Anything that is neither int nor float is cast to string, so a table entry of another type
    /// throws here.
    /// </summary>
    private static void Write(IPreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            default: store.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// Floats are compared by bits because == treats 0f and -0f as equal, and Equals treats all
    /// NaNs as equal. If the two kinds differ, the pair falls to Equals, which gives false.
    /// </summary>
    private static bool SameBits(object expected, object actual) => (expected, actual) switch
    {
        (float e, float a) => BitConverter.SingleToInt32Bits(e) == BitConverter.SingleToInt32Bits(a),
        _ => expected.Equals(actual),
    };

    /// <summary>
    /// Floats also show their bits, as different NaNs print the same text. Strings are cut at 40
    /// characters but keep their full length, so the 20,003-character case stays readable.
    /// </summary>
    private static string Show(object value) => value switch
    {
        float f => $"{f:R} (0x{BitConverter.SingleToInt32Bits(f):X8})",
        string s => $"\"{(s.Length > 40 ? s[..40] + "…" : s)}\" ({s.Length} chars)",
        _ => value.ToString()!,
    };
}

public sealed class FilePreferenceStoreBehaviour : PreferenceStoreBehaviour
{
    /// <summary>
    /// Belongs to the test instance, not to a store, so stores opened before and after a restart
    /// share the same folder.
    /// </summary>
    private readonly TempFolder _folder = new();

    protected override IPreferenceStore OpenStore()
    {
        var store = PreferenceStore.Open(_folder.Path);
        // Otherwise a silent fall back to memory would pass everything but the restarts.
        Assert.True(store.IsPersistent);
        return store;
    }

    protected override IPreferenceStore Reopen(IPreferenceStore current)
    {
        // The old store is closed before the folder is opened again, so two instances never hold
        // it at once.
        current.Dispose();
        return OpenStore();
    }

    public override void Dispose()
    {
        // The store is closed first, because a file still open can make deleting the folder fail
        // on Windows.
        base.Dispose();
        _folder.Dispose();
    }
}

public sealed class MemoryPreferenceStoreBehaviour : PreferenceStoreBehaviour
{
    protected override IPreferenceStore OpenStore() => new MemoryPreferenceStore();

    /// <summary>
    /// Keeps the same instance, as memory has nothing to reload. Restart therefore changes nothing
    /// here, and the shared tests check only live behaviour.
    /// </summary>
    protected override IPreferenceStore Reopen(IPreferenceStore current) => current;
}
