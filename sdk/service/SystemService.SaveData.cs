using System.Diagnostics.CodeAnalysis;

namespace Quavex.HyperCasual;

/// <summary>The envelope: its record, its storage (<see cref="Store"/>) and the developer resets.</summary>
public sealed partial class SystemService
{
    /// <summary>
    /// The service layer's persisted envelope: settings, play time, A/B groups, rendering quality and a free slot
    /// for a game record. Stored as JSON under <see cref="SaveDataKey"/>; members are written in this order.
    /// </summary>
    public sealed class SaveData
    {
        public double totalPlayTime;
        public bool vibrationEnabled = true;
        public bool soundEnabled = true;
        public bool testGroupAssigned;
        public bool reviewRequested;
        public List<string> testGroupValues = new();
        public float urpDpi;
        public int msaa = 1;
        public bool shadowCascadeEnabled;
        public string firstOpenTime = string.Empty;
        public string userData = string.Empty;
        public float prevFps;
        public float prevUrpDpi;
        public int prevMsaa;
        public bool prevShadowCascadeEnabled;
        public float dFpsPerReso;

        /// <summary>The defaults; used when parsing.</summary>
        public SaveData() { }

        /// <summary>The defaults with a starting resolution (taken only while none is set) and a cascade setting.</summary>
        public SaveData(float urpDpi, bool shadowCascadeEnabled)
        {
            if (this.urpDpi == 0) this.urpDpi = urpDpi;
            this.shadowCascadeEnabled = shadowCascadeEnabled;
        }

        /// <summary>Repairs a parsed record: no multisampling count becomes 1, no resolution becomes the given one.</summary>
        public void Verify(float urpDpi)
        {
            if (msaa == 0) msaa = 1;
            if (this.urpDpi == 0) this.urpDpi = urpDpi;
            testGroupValues ??= new List<string>();
            testGroupValues.RemoveAll(v => v == null);
            firstOpenTime ??= string.Empty;
            userData ??= string.Empty;
        }
    }

    /// <summary>The envelope as it is in memory (tools and tests).</summary>
    public SaveData Data => Store.Data;
    public bool IsSaveRefused => Store.IsSaveRefused;

    /// <summary>Writes the envelope under its preference key and flushes the store; refused after a developer reset.</summary>
    public void Save() => Store.Save();

    /// <summary>Stores a game record as JSON in the envelope's free slot and saves; false (logged) on failure.</summary>
    public bool SaveUserData<T>(T data) => Store.SaveUserData(data);

    /// <summary>The game record stored in the envelope, or a new default one when there is none or it does not parse.</summary>
    public T LoadUserData<T>() where T : new() => Store.LoadUserData<T>();

    public bool HasUserData() => Store.HasUserData;

    /// <summary>Developer reset: the game's save and a fresh envelope with newly drawn groups; saving stops until restart.</summary>
    public void ResetSaveData()
    {
        if (!BeginFreshSaveData()) return;
        InitializeAbTests(lastSetAbTestEntries);
        Log.Warning("SaveData has been reseted. REBOOT APPLICATION.");
        Store.RefuseSaves();
    }

    /// <summary>Developer fill: the game's save is reset and every test reads "HOGE" (so every query falls back to its default).</summary>
    public void HogeSaveData()
    {
        if (!BeginFreshSaveData()) return;
        foreach (var _ in lastSetAbTestEntries) Store.Data.testGroupValues.Add("HOGE");
        Store.Data.testGroupAssigned = true;
        Save();
        Log.Warning("SaveData has been hoge-d. REBOOT APPLICATION.");
        Store.RefuseSaves();
    }

    // The developer resets' common start: the game's save is reset and a fresh envelope begun; false (with the
    // error logged) before any tests were set, when there is nothing to draw groups for.
    [MemberNotNullWhen(true, nameof(lastSetAbTestEntries))]
    private bool BeginFreshSaveData()
    {
        saveManager?.Reset();
        if (lastSetAbTestEntries == null)
        {
            Log.Error("No AB TestEntries Set. ResetSaveData() is ignored.");
            return false;
        }
        Store.BeginFresh(resolutionSettings.defaultUrpDpi);
        return true;
    }

    /// <summary>Developer delete: removes the stored envelope and the game's save; the envelope in memory stays.</summary>
    public void DeleteSaveData()
    {
        Store.Delete();
        saveManager?.Reset();
    }
}
