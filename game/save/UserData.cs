/// <summary>
/// The player's persistent record, mirrored to "userdata.json". Field order is the order of the keys in the file;
/// a key missing from the file keeps the fresh value given here.
/// </summary>
public sealed class UserData
{
    public int Version = 1;
    public string PlayerName = string.Empty;
    public UserAirSnaps UserAirSnaps = new();
    public string EquippedHat = string.Empty;
    public List<string> HatInventory = new();
    public string EquippedBodySkin = string.Empty;
    public string OnProgressBodySkin = string.Empty;
    public List<string> BodySkinInventory = new();
    public List<SkinProgress> BodySkinProgress = new();
    public string EquippedGun = string.Empty;
    public string OnProgressGun = string.Empty;
    public List<string> GunInventory = new();
    public List<SkinProgress> GunProgress = new();
    public int EndlessPlayCount;
    public bool HasCheckedRoadmap;
    public List<string> UnlockedRoadmapIds = new() { "zone_0" };
    public float EndlessBestDistance;
    public long LastReviveTime;
    public float EndlessWeeklyDistance;
    public long LastWeeklyDistanceTime;
}

/// <summary>The saved photos, newest first.</summary>
public sealed class UserAirSnaps
{
    public List<AirSnapData> AirSnapDataList = new();
}

/// <summary>One saved photo: its file and the sticker drawn on its card.</summary>
public sealed class AirSnapData
{
    public string Name = string.Empty;
    public string Path = string.Empty;
    public string DoodleName = string.Empty;
    public long LastModified;
}

/// <summary>How far the player has come in earning one skin or gun; 1 means earned.</summary>
public sealed class SkinProgress
{
    public string skinName = string.Empty;
    public float progress;

    public SkinProgress() { }

    public SkinProgress(string skinName, float progress)
    {
        this.skinName = skinName;
        this.progress = progress;
    }
}
