using System.Globalization;
using MessagePack;

namespace Tessar.Platform.Storage;

/// <summary>Saves records as Base64 text of their MessagePack bytes in the key-value store. Records use explicit
/// integer keys, so fields can be added later without breaking old saves.</summary>
public static class SaveExtension
{
    // Only the types we ask for are built: no type names are read from the stored bytes.
    static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithSecurity(MessagePackSecurity.UntrustedData);

    public static void Save<T>(KeyValueStore store, T value, string key)
    {
        byte[] bytes = MessagePackSerializer.Serialize(value, Options);
        store.SetString(key, Convert.ToBase64String(bytes));
    }

    /// <summary>Where <see cref="Load{T}"/> keeps a copy of text it could not decode: the key plus this suffix.</summary>
    public const string DamagedSuffix = ".damaged";

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent or cannot be decoded.
    /// Undecodable text gets an error line and is moved to a damaged name of its own (see <see cref="KeepAside(KeyValueStore, string)"/>),
    /// and the store is saved without it, so the damage is reported once.</summary>
    public static T Load<T>(KeyValueStore store, string key, T defaultValue)
    {
        var result = TryLoad<T>(store, key, out var value, out var error);
        if (result == LoadResult.Loaded) return value!;
        if (result == LoadResult.Damaged)
        {
            string aside = KeepAside(store, key);
            store.DeleteKey(key);
            store.Save();
            Log.Error($"The saved \"{key}\" cannot be read ({error}); it was kept under \"{aside}\" and a fresh value is used.");
        }
        return defaultValue;
    }

    /// <summary>Copies the text under <paramref name="key"/> to a damaged name that no earlier copy holds: the key
    /// plus <see cref="DamagedSuffix"/>, then ".2", ".3" and so on.</summary>
    /// <returns>the name it was copied to</returns>
    public static string KeepAside(KeyValueStore store, string key) => KeepAside(store, key, store.GetString(key));

    /// <summary>Keeps <paramref name="text"/> (what was read under <paramref name="key"/>) under a free damaged name.</summary>
    public static string KeepAside(KeyValueStore store, string key, string text)
    {
        string aside = FreeDamagedName(key, store.HasKey);
        store.SetString(aside, text);
        return aside;
    }

    /// <summary>The first damaged name for <paramref name="name"/> that <paramref name="taken"/> says is free: the name
    /// plus <see cref="DamagedSuffix"/>, then ".2", ".3" and so on, so an earlier damaged copy is never overwritten.</summary>
    public static string FreeDamagedName(string name, Func<string, bool> taken)
    {
        ArgumentNullException.ThrowIfNull(taken);
        string aside = name + DamagedSuffix;
        for (int n = 2; taken(aside); n++) aside = name + DamagedSuffix + "." + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    /// <summary>Reads a stored value, telling apart a missing key from text that cannot be decoded.</summary>
    public static LoadResult TryLoad<T>(KeyValueStore store, string key, out T? value, out string? error)
    {
        value = default;
        error = null;
        if (!store.HasKey(key)) return LoadResult.Missing;
        try
        {
            byte[] bytes = Convert.FromBase64String(store.GetString(key));
            value = MessagePackSerializer.Deserialize<T>(bytes, Options);
            if (value is null) { error = "the stored value is empty"; return LoadResult.Damaged; }
            return LoadResult.Loaded;
        }
        catch (Exception e) when (e is FormatException or MessagePackSerializationException)
        {
            error = e.InnerException?.Message ?? e.Message;
            return LoadResult.Damaged;
        }
    }
}

public enum LoadResult { Missing, Loaded, Damaged }
