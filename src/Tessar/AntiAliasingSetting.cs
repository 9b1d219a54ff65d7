using Tessar.Platform;
using Tessar.Platform.Storage;

namespace Tessar.App;

/// <summary>The window's anti-aliasing: what <c>--msaa</c> asks for, which is then remembered in the store; else what
/// was remembered; else the default. Off by default: on a software renderer four samples cost more than the rest of
/// a fight frame's drawing, and the flat-shaded look keeps its edges readable without them.</summary>
public static class AntiAliasingSetting
{
    public const string StoreKey = "window.msaa";
    public const int Default = 0;

    /// <summary>The samples to open the window with (0 or 4).</summary>
    public static int Resolve(int? asked, KeyValueStore store)
    {
        if (asked is int samples and (0 or 4))
        {
            if (store.GetInt(StoreKey, -1) != samples)
            {
                store.SetInt(StoreKey, samples);
                store.Save();
            }
            return samples;
        }
        if (!store.HasKey(StoreKey)) return Default;
        int stored = store.GetInt(StoreKey, -1);
        if (stored is 0 or 4) return stored;
        Log.Error($"The remembered anti-aliasing '{store.GetString(StoreKey)}' is not 0 or 4; using {Default}.");
        // Forgotten, so the next launch does not report it again.
        store.DeleteKey(StoreKey);
        store.Save();
        return Default;
    }
}
