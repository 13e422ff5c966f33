/// <summary>Reads and writes <see cref="UserData"/> as indented JSON with the record's own key names and order.</summary>
public static class UserDataJson
{
    /// <summary>The record as indented JSON text.</summary>
    public static string Serialize(UserData data) => JsonRecord.Serialize(data, indented: true);

    /// <summary>
    /// Parses a record; returns null when the text does not hold one (empty, not JSON, a literal null, or a value of the wrong kind).
    /// Keys that are missing keep their fresh values, unknown keys are ignored, and nulls inside the record are read as empties.
    /// </summary>
    public static UserData? Parse(string text, out Exception? failure)
    {
        failure = null;
        if (string.IsNullOrWhiteSpace(text)) return null;
        UserData? data;
        try
        {
            data = JsonRecord.Deserialize<UserData>(text);
        }
        catch (FormatException e)
        {
            failure = e;
            return null;
        }
        if (data == null) return null;
        FillNulls(data);
        return data;
    }

    /// <summary>A written null stands for "nothing": empty strings and lists, and no null entries inside lists.</summary>
    private static void FillNulls(UserData d)
    {
        d.PlayerName ??= string.Empty;
        d.UserAirSnaps ??= new UserAirSnaps();
        d.UserAirSnaps.AirSnapDataList ??= new List<AirSnapData>();
        d.UserAirSnaps.AirSnapDataList.RemoveAll(s => s == null);
        foreach (var s in d.UserAirSnaps.AirSnapDataList)
        {
            s.Name ??= string.Empty;
            s.Path ??= string.Empty;
            s.DoodleName ??= string.Empty;
        }
        d.EquippedHat ??= string.Empty;
        d.EquippedBodySkin ??= string.Empty;
        d.OnProgressBodySkin ??= string.Empty;
        d.EquippedGun ??= string.Empty;
        d.OnProgressGun ??= string.Empty;
        d.HatInventory = CleanNames(d.HatInventory);
        d.BodySkinInventory = CleanNames(d.BodySkinInventory);
        d.GunInventory = CleanNames(d.GunInventory);
        d.UnlockedRoadmapIds = CleanNames(d.UnlockedRoadmapIds);
        d.BodySkinProgress = CleanProgress(d.BodySkinProgress);
        d.GunProgress = CleanProgress(d.GunProgress);
    }

    private static List<string> CleanNames(List<string>? list)
    {
        if (list == null) return new List<string>();
        list.RemoveAll(s => s == null);
        return list;
    }

    private static List<SkinProgress> CleanProgress(List<SkinProgress>? list)
    {
        if (list == null) return new List<SkinProgress>();
        list.RemoveAll(p => p == null);
        foreach (var p in list) p.skinName ??= string.Empty;
        return list;
    }
}
