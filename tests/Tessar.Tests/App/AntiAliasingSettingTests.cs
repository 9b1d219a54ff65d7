/*
 * Checks how AntiAliasingSetting.Resolve chooses between a command-line value and a stored one,
 * and what it leaves in the store. Each row seeds a store in a folder of its own, resolves once,
 * then opens a second store on that folder to see what reached the disk.
 */
using Tessar.App;
using Tessar.Platform;
using Tessar.Platform.Storage;

namespace Tessar.Tests.App;

public class AntiAliasingSettingTests
{
    /// <summary>
    /// A stored "2" with nothing asked gives the default, one error line and no stored key
    /// afterwards; "lots" with 4 asked gives no error and is overwritten by "4".
    /// </summary>
    [Theory]
    // asked on the command line, stored before (null: nothing), opens with, stored after, error lines
    [InlineData(null, null, AntiAliasingSetting.Default, null, 0)]
    [InlineData(4, null, 4, "4", 0)]
    [InlineData(0, null, 0, "0", 0)]
    [InlineData(null, "4", 4, "4", 0)]
    [InlineData(0, "4", 0, "0", 0)]
    [InlineData(null, "2", AntiAliasingSetting.Default, null, 1)]
    [InlineData(null, "lots", AntiAliasingSetting.Default, null, 1)]
    [InlineData(4, "lots", 4, "4", 0)]
    public void TheWindowOpensWithWhatWasAsked_ElseWhatWasRemembered_ElseTheDefault(int? asked, string? before, int expected, string? after, int errors)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"tessar-msaa-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            var store = KeyValueStore.InFolder(folder);
            if (before is not null) store.SetString(AntiAliasingSetting.StoreKey, before);
            store.Save();
            // The counter runs on across tests, so only its growth during Resolve is compared.
            int errorsBefore = Log.Counting.ErrorCount;
            bool echo = Log.Echo;
            Log.Echo = false;
            int samples;
            try { samples = AntiAliasingSetting.Resolve(asked, store); }
            finally { Log.Echo = echo; }
            Assert.Equal(expected, samples);
            Assert.Equal(errors, Log.Counting.ErrorCount - errorsBefore);
            // What the next launch finds on disk.
            var reread = KeyValueStore.InFolder(folder);
            Assert.Equal(after, reread.HasKey(AntiAliasingSetting.StoreKey) ? reread.GetString(AntiAliasingSetting.StoreKey) : null);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
