/// <summary>
/// The single owner of the player's persistent state: one <see cref="UserData"/> record kept in memory and rewritten
/// to "userdata.json" after every change, the "airsnaps" photo folder, the share picture and the tutorial flag.
/// </summary>
public sealed partial class SaveManager : Component, Quavex.HyperCasual.IGameSaveData
{
    public const string TutorialPrefsKey = "TutorialKey";
    public const int JPG_QUALITY = 90;
    public const string UserDataFileName = "userdata.json";
    public const string AirSnapFolderName = "airsnaps";
    public const string ShareAirSnapFileName = "share_airsnap.png";

    private bool _isTutorialComplete;
    private bool _isLoaded;
    private bool _isFileUnreadable;
    private UserData _userData = new();
    private string? _dataPath;
    private Preferences? _prefs;

    /// <summary>The folder that holds the record, the photos and the share picture; the application's data folder unless set.</summary>
    [NotSerialized]
    public string DataPath
    {
        get => _dataPath ?? Scene.DataPaths.PersistentDataPath;
        set => _dataPath = value;
    }

    /// <summary>The preference store that holds the tutorial flag; the scene's store unless set.</summary>
    [NotSerialized]
    public Preferences Prefs
    {
        get => _prefs ?? Scene.Preferences;
        set => _prefs = value;
    }

    /// <summary>The clock behind the weekly best and the daily free revive (local time).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public string UserDataPath => System.IO.Path.Combine(DataPath, UserDataFileName);
    public string AirSnapFolder => System.IO.Path.Combine(DataPath, AirSnapFolderName);
    public string ShareAirSnapPath => System.IO.Path.Combine(DataPath, ShareAirSnapFileName);

    /// <summary>Counts completed writes of the record file (a diagnostic for tools and tests).</summary>
    public int WriteCount { get; private set; }

    // ---- start, flag and reset ----

    /// <summary>Loads the record, or creates it, migrates older photos and writes it once at a first start.</summary>
    public void ManualStart()
    {
        _isTutorialComplete = Prefs.GetInt(TutorialPrefsKey, 0) == 1;
        _isLoaded = true;
        if (LoadUserData()) return;
        LoadOldAirSnaps();
        SaveUserData();
    }

    public bool isTutorialComplete => _isTutorialComplete;

    public void OnTutorialComplete()
    {
        _isTutorialComplete = true;
        Prefs.SetInt(TutorialPrefsKey, 1);
        Prefs.Save();
    }

    /// <summary>Deletes the tutorial flag, the record file and the photo folder; the record in memory stays as it is.</summary>
    public void Reset()
    {
        Prefs.DeleteKey(TutorialPrefsKey);
        Prefs.Save();
        if (File.Exists(UserDataPath)) File.Delete(UserDataPath);
        if (Directory.Exists(AirSnapFolder)) Directory.Delete(AirSnapFolder, recursive: true);
    }

    // ---- read accessors ----

    public List<AirSnapData> AirSnaps => _userData.UserAirSnaps.AirSnapDataList;
    public string EquippedHat => _userData.EquippedHat;
    public List<string> HatInventory => _userData.HatInventory;
    public string EquippedBodySkin => _userData.EquippedBodySkin;
    public List<string> BodySkinInventory => _userData.BodySkinInventory;
    public string OnProgressBodySkin => _userData.OnProgressBodySkin;
    public string EquippedGun => _userData.EquippedGun;
    public List<string> GunInventory => _userData.GunInventory;
    public string OnProgressGun => _userData.OnProgressGun;
    public int EndlessPlayCount => _userData.EndlessPlayCount;
    public bool HasCheckedRoadmap => _userData.HasCheckedRoadmap;
    public List<string> UnlockRoadmapIds => _userData.UnlockedRoadmapIds;
    public float BestDistance => _userData.EndlessBestDistance;
    public long LastReviveTime => _userData.LastReviveTime;
    public float WeeklyDistance => _userData.EndlessWeeklyDistance;
    public long LastWeeklyDistanceTime => _userData.LastWeeklyDistanceTime;

    /// <summary>The record itself, for tools and tests.</summary>
    public UserData Data => _userData;

    // ---- writers ----

    /// <summary>Stores the worn wearable by the name of its template object.</summary>
    public void SaveWearable(SkinManager.Wearables wearable) => SaveWearable(wearable.Template?.Name ?? string.Empty);

    /// <summary>Stores the worn wearable by the name of its object.</summary>
    public void SaveWearable(GameObject wearable) => SaveWearable(wearable.Name);

    /// <summary>Stores the name of the wearable's template object as the worn hat.</summary>
    public void SaveWearable(string wearableName)
    {
        _userData.EquippedHat = wearableName ?? string.Empty;
        SaveUserData();
    }

    /// <summary>Stores the worn body skin by the name of its body material.</summary>
    public void SaveSkin(SkinManager.BodySkin bodySkin) => SaveSkin(bodySkin.Name);

    /// <summary>Stores the worn body skin by the name of its body material.</summary>
    public void SaveSkin(string bodyMaterialName)
    {
        _userData.EquippedBodySkin = bodyMaterialName ?? string.Empty;
        SaveUserData();
    }

    /// <summary>Adds a body skin to the owned skins unless it is there; writes in both cases.</summary>
    public void SaveSkinInventory(SkinManager.BodySkin bodySkin) => SaveSkinInventory(bodySkin.Name);

    /// <summary>Adds a body skin (by body material name) to the owned skins unless it is there; writes in both cases.</summary>
    public void SaveSkinInventory(string bodyMaterialName)
    {
        AddOnce(_userData.BodySkinInventory, bodyMaterialName);
        SaveUserData();
    }

    /// <summary>Stores the body skin being earned, or none.</summary>
    public void SaveOnProgressBodySkin(SkinManager.BodySkin? bodySkin) => SaveOnProgressBodySkin(bodySkin?.Name);

    /// <summary>Stores the body skin being earned, or none (an empty name).</summary>
    public void SaveOnProgressBodySkin(string? bodyMaterialName)
    {
        _userData.OnProgressBodySkin = bodyMaterialName ?? string.Empty;
        SaveUserData();
    }

    public void SaveOnProgressGun(string? gunName)
    {
        _userData.OnProgressGun = gunName ?? string.Empty;
        SaveUserData();
    }

    public void SaveGun(string gunName)
    {
        _userData.EquippedGun = gunName ?? string.Empty;
        SaveUserData();
    }

    public void SaveGunInventory(string gunName)
    {
        AddOnce(_userData.GunInventory, gunName);
        SaveUserData();
    }

    public void SaveSkinProgress(string skinName, float progress)
    {
        SetProgress(_userData.BodySkinProgress, skinName, progress);
        SaveUserData();
    }

    public void SaveGunProgress(string skinName, float progress)
    {
        SetProgress(_userData.GunProgress, skinName, progress);
        SaveUserData();
    }

    /// <summary>Unlocks a roadmap entry; an entry that is already unlocked changes nothing and writes nothing.</summary>
    public void SaveUnlockedRoadmap(string roadmapId)
    {
        if (IsRoadmapUnlocked(roadmapId)) return;
        _userData.UnlockedRoadmapIds.Add(roadmapId);
        SaveUserData();
    }

    /// <summary>Stores the best endless distance; the caller decides whether it is better.</summary>
    public void SaveBestDistance(float distance)
    {
        _userData.EndlessBestDistance = distance;
        SaveUserData();
    }

    public void RecordEndlessPlays()
    {
        _userData.EndlessPlayCount += 1;
        SaveUserData();
    }

    public void RecordCheckedRoadmap()
    {
        _userData.HasCheckedRoadmap = true;
        SaveUserData();
    }

    /// <summary>Stores the week's best distance stamped with the local time of now.</summary>
    public void SaveWeeklyDistance(float distance)
    {
        _userData.EndlessWeeklyDistance = distance;
        _userData.LastWeeklyDistanceTime = LocalNow.Ticks;
        SaveUserData();
    }

    /// <summary>Stamps an endless revive (free or paid) with the local time of now.</summary>
    public void SaveLastRevive()
    {
        _userData.LastReviveTime = LocalNow.Ticks;
        SaveUserData();
    }

    // ---- queries ----

    public float GetSkinProgress(string skinName) => FindProgress(_userData.BodySkinProgress, skinName)?.progress ?? 0f;

    public float GetGunProgress(string skinName) => FindProgress(_userData.GunProgress, skinName)?.progress ?? 0f;

    public bool IsRoadmapUnlocked(string roadmapId) => _userData.UnlockedRoadmapIds.Contains(roadmapId, StringComparer.Ordinal);

    /// <summary>One free revive per local calendar day: true when never revived or the last revive was on an earlier date.</summary>
    public bool IsFreeRevive()
    {
        if (_userData.LastReviveTime == 0) return true;
        if (!TryTicks(_userData.LastReviveTime, out var last)) return true;
        return LocalNow.Date > last.Date;
    }

    /// <summary>The week's best distance, or 0 once the local week (Monday 00:00 onwards) has moved past the stamp.</summary>
    public float GetWeeklyBest()
    {
        if (_userData.LastWeeklyDistanceTime == 0) return 0f;
        if (!TryTicks(_userData.LastWeeklyDistanceTime, out var stamp)) return 0f;
        return StartOfWeek(LocalNow) > StartOfWeek(stamp) ? 0f : _userData.EndlessWeeklyDistance;
    }

    /// <summary>Midnight of the Monday of the date's week.</summary>
    public static DateTime StartOfWeek(DateTime date) => date.Date.AddDays(-(((int)date.DayOfWeek + 6) % 7));

    /// <summary>The device's local wall-clock time.</summary>
    private DateTime LocalNow => Clock.GetLocalNow().DateTime;

    /// <summary>Ticks from the file are trusted only when they name a real date; a hand-edited value out of range reads as "never".</summary>
    private static bool TryTicks(long ticks, out DateTime time)
    {
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            time = default;
            return false;
        }
        time = new DateTime(ticks);
        return true;
    }

    // ---- load and write ----

    /// <summary>
    /// The largest record file read: 1 MiB. A record holds a few lists of names and one photo entry per level (a few
    /// kilobytes; tens of kilobytes with every item owned), so a larger file is damaged and is kept aside unread.
    /// </summary>
    public const int MaxRecordBytes = 1 << 20;

    /// <summary>Loads the record; returns whether "userdata.json" existed.</summary>
    private bool LoadUserData()
    {
        string path = UserDataPath;
        AtomicFile.DeleteStaleTemporaries(path);
        if (!File.Exists(path))
        {
            Log.Warning("No save file found, returning new UserData.");
            _userData = new UserData { PlayerName = "Player" };
            return false;
        }

        string? text;
        try
        {
            text = AtomicFile.ReadAllText(path, MaxRecordBytes);
        }
        catch (FileTooLargeException e)
        {
            // Far larger than any record the game writes: damaged, and kept aside like a file that does not parse.
            KeepAside(path, e, "oversize");
            text = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file is there but cannot be read: play on a fresh record and leave the file alone — this session's
            // changes are not written, or the blank record would replace the player's progress.
            Log.Exception(e);
            _userData = new UserData();
            _isFileUnreadable = true;
            return true;
        }

        Exception? failure = null;
        var data = text != null ? UserDataJson.Parse(text, out failure) : null;
        if (data == null)
        {
            if (text != null) KeepAside(path, failure, "corrupt");
            data = new UserData();
        }
        _userData = data;

        SortSnapsNewestFirst(_userData.UserAirSnaps.AirSnapDataList);
        LoadInventoryToSkinProgress();
        SaveUnlockedRoadmap("zone_0");
        return true;
    }

    /// <summary>
    /// A record file that does not parse is moved aside rather than overwritten by the fresh record, so a player's
    /// progress can still be recovered by hand.
    /// </summary>
    private static void KeepAside(string path, Exception? failure, string reason)
    {
        try
        {
            string aside = AtomicFile.MoveAside(path, reason);
            Log.Warning("The save file could not be read" + (failure != null ? " (" + failure.Message + ")" : string.Empty)
                + "; it was kept as " + aside + " and a new UserData is used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Writes the whole record as indented JSON, replacing the file in one step; false when it was not written.</summary>
    private bool SaveUserData()
    {
        // Before the record is loaded the one in memory is a blank; writing it would replace the player's file.
        if (!_isLoaded)
        {
            Log.Error("SaveManager: a change before ManualStart was not written.");
            return false;
        }
        if (_isFileUnreadable)
        {
            Log.Error("SaveManager: userdata.json could not be read at start, so this session's changes are not written over it.");
            return false;
        }
        try
        {
            Directory.CreateDirectory(DataPath);
            AtomicFile.WriteAllText(UserDataPath, UserDataJson.Serialize(_userData));
            WriteCount++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException or FormatException)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>Owned skins and guns always read as fully earned.</summary>
    private void LoadInventoryToSkinProgress()
    {
        Normalise(_userData.BodySkinInventory, _userData.BodySkinProgress);
        Normalise(_userData.GunInventory, _userData.GunProgress);

        static void Normalise(List<string> inventory, List<SkinProgress> progress)
        {
            foreach (string name in inventory)
            {
                var entry = FindProgress(progress, name);
                if (entry == null) progress.Add(new SkinProgress(name, 1f));
                else if (entry.progress < 1f) entry.progress = 1f;
            }
        }
    }

    private static void SortSnapsNewestFirst(List<AirSnapData> snaps)
    {
        // List.Sort is not stable; equal times must keep their stored order.
        var sorted = snaps.OrderByDescending(s => s.LastModified).ToList();
        snaps.Clear();
        snaps.AddRange(sorted);
    }

    private static void AddOnce(List<string> list, string name)
    {
        name ??= string.Empty;
        if (!list.Contains(name, StringComparer.Ordinal)) list.Add(name);
    }

    private static SkinProgress? FindProgress(List<SkinProgress> list, string skinName) =>
        list.Find(p => string.Equals(p.skinName, skinName, StringComparison.Ordinal));

    private static void SetProgress(List<SkinProgress> list, string skinName, float progress)
    {
        var entry = FindProgress(list, skinName);
        if (entry != null) entry.progress = progress;
        else list.Add(new SkinProgress(skinName ?? string.Empty, progress));
    }
}
