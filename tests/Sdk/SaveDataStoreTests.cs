using Quavex.HyperCasual;
using Torvane.Tests.Save;

namespace Torvane.Tests.Sdk;

/// <summary>The envelope store on its own, over a preference store without a scene or a service around it.</summary>
public sealed class SaveDataStoreTests : IDisposable
{
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Nothing_stored_reads_as_none_a_save_reads_back_and_a_refused_store_writes_nothing()
    {
        var prefs = new Preferences(_f.Folder);
        var store = new SaveDataStore(() => prefs);
        Assert.Null(store.Read());

        store.BeginFresh(250f);
        store.Data.totalPlayTime = 12.5;
        store.Save();
        var again = new SaveDataStore(() => new Preferences(_f.Folder)).Read()!;
        Assert.Equal(12.5, again.totalPlayTime);
        Assert.Equal(250f, again.urpDpi);

        store.RefuseSaves();
        store.Data.totalPlayTime = 99;
        store.Save();
        Assert.True(_f.Logged(LogLevel.Error, "SaveData has been reseted. REBOOT APPLICATION. Save() is ignored."));
        Assert.Equal(12.5, new SaveDataStore(() => new Preferences(_f.Folder)).Read()!.totalPlayTime);

        store.BeginFresh(250f); // a fresh envelope accepts saves again
        Assert.False(store.IsSaveRefused);
    }
}
