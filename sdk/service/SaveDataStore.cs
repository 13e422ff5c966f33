using System.Globalization;

namespace Quavex.HyperCasual;

/// <summary>
/// The service layer's envelope <see cref="SystemService.SaveData"/> and its storage: one JSON text under
/// <see cref="Key"/> in the preference store, written whole and flushed at every save. After a developer reset the
/// store refuses every further save until the application restarts, so the reset record is what the next start reads.
/// The envelope's free slot carries one game record as JSON (<see cref="SaveUserData{T}"/>).
/// </summary>
public sealed class SaveDataStore(Func<Preferences> preferences)
{
    public const string Key = "Quavex.HyperCasual.SystemService.SaveData";

    /// <summary>The envelope in memory.</summary>
    public SystemService.SaveData Data { get; private set; } = new();

    /// <summary>Whether saves are refused (after a developer reset, until the application restarts).</summary>
    public bool IsSaveRefused { get; private set; }

    private Preferences Prefs => preferences();

    /// <summary>
    /// Reads the stored envelope; none when there is none or it does not parse. An unreadable one is logged and kept
    /// under a key of its own, so the player's play time and test groups can still be recovered.
    /// </summary>
    public SystemService.SaveData? Read()
    {
        string text = Prefs.GetString(Key, string.Empty);
        Log.Message("SaveData: " + text);
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var parsed = SaveDataJson.Parse(text);
            if (parsed != null) return parsed;
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        string asideKey = Key + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ", CultureInfo.InvariantCulture);
        Prefs.SetString(asideKey, text);
        Log.Warning("SaveData could not be read; it was kept under " + asideKey + " and a new one is used.");
        return null;
    }

    /// <summary>Makes <paramref name="data"/> the envelope in memory (not saved yet).</summary>
    public void Use(SystemService.SaveData data) => Data = data;

    /// <summary>A fresh envelope with the starting resolution; saves are accepted again until <see cref="RefuseSaves"/>.</summary>
    public void BeginFresh(float defaultUrpDpi)
    {
        IsSaveRefused = false;
        Data = new SystemService.SaveData(defaultUrpDpi, false);
    }

    /// <summary>Refuses every later save in this run.</summary>
    public void RefuseSaves() => IsSaveRefused = true;

    /// <summary>Writes the envelope under its key and flushes the store; refused (with an error) after a developer reset.</summary>
    public void Save()
    {
        if (IsSaveRefused)
        {
            Log.Error("SaveData has been reseted. REBOOT APPLICATION. Save() is ignored.");
            return;
        }
        Prefs.SetString(Key, SaveDataJson.Serialize(Data));
        Prefs.Save();
    }

    /// <summary>Removes the stored envelope; the one in memory stays.</summary>
    public void Delete()
    {
        Prefs.DeleteKey(Key);
        Prefs.Save();
    }

    /// <summary>Stores a game record as JSON in the envelope's free slot and saves; false (logged) on failure.</summary>
    public bool SaveUserData<T>(T data)
    {
        string before = Data.userData;
        try
        {
            Data.userData = SaveDataJson.SerializeRecord(data);
            Save();
            return true;
        }
        catch (Exception e)
        {
            Data.userData = before;
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>The game record stored in the envelope, or a new default one when there is none or it does not parse.</summary>
    public T LoadUserData<T>() where T : new()
    {
        if (!string.IsNullOrEmpty(Data.userData))
        {
            try
            {
                var value = SaveDataJson.ParseRecord<T>(Data.userData);
                if (value != null) return value;
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        return new T();
    }

    public bool HasUserData => !string.IsNullOrEmpty(Data.userData);
}
