namespace Quavex.HyperCasual;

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
}
