/*
 * Checks that a scene order can lay its own view between the scenes and the settings store. The
 * scene's component reads and writes through Prefs, the view makes its reads recognisable by
 * doubling them, and the test then looks at the bare store to see what arrived there and how often
 * it was flushed.
 */
using DiscLeague.Engine.Testing;

namespace DiscLeague.Engine.Tests;

public class SettingsViewTests
{
    /// <summary>A view that doubles every integer it reads, so a test can tell who read through it.</summary>
    private sealed class Doubling(ISettingsStore store) : ISettingsStore
    {
        /// <summary>
        /// The doubling covers the default as well: a missing key read with default 4 gives 8.
        /// Writes are passed on unchanged, so a number read here and written back lands in the
        /// store doubled.
        /// </summary>
        public int GetInt(string key, int defaultValue = 0) => 2 * store.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
        public void SetInt(string key, int value) => store.SetInt(key, value);
        public void SetString(string key, string value) => store.SetString(key, value);
        public bool HasKey(string key) => store.HasKey(key);
        public void DeleteKey(string key) => store.DeleteKey(key);
        public void DeleteAll() => store.DeleteAll();
        public void Flush() => store.Flush();
        public string? RecoveryNotice => store.RecoveryNotice;
    }

    private sealed class Reader : Component
    {
        public int Seen;
        protected internal override void Start()
        {
            Seen = Prefs.GetInt("n");
            Prefs.SetInt("written", Seen);
        }
    }

    [Fact]
    public void Scenes_read_the_saved_settings_through_the_view_their_scene_order_lays_over_the_store()
    {
        var store = new MemorySettingsStore(new Dictionary<string, object> { ["n"] = 5 });
        ILog? given = null;
        Reader? reader = null;
        var host = new HeadlessHost(scenes =>
        {
            scenes.ReadSettingsThrough((s, log) =>
            {
                given = log;
                return new Doubling(s);
            });
            scenes.Register("S", rt => reader = rt.CreateObject("r").AddComponent<Reader>());
        }, new HeadlessOptions { Store = store });
        host.LoadScene("S");
        host.Step();

        // The stored 5 doubled once. A 5 would mean the view was bypassed, a 20 that it was laid
        // twice.
        Assert.Equal(10, reader!.Seen);
        Assert.Same(host.Log, given);
        // Writes go through to the store, and the frame's end saves it.
        Assert.Equal(10, store.GetInt("written"));
        Assert.Equal(1, store.FlushCount);
    }
}
