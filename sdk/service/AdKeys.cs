namespace Quavex.HyperCasual;

/// <summary>
/// The product's advert unit identifiers and attribution tokens. The base values are none (nothing configured);
/// a product derives its own key set, whose values come from its settings file rather than from code.
/// </summary>
public class AdKeys
{
    public virtual string? MaxInterstitialAdUnitId => null;
    public virtual string? MaxRewardedAdUnitId => null;
    public virtual string? MaxBannerAdUnitId => null;
    public virtual string? AdjustAppToken => null;
    public virtual string? AdjustEngagementEventToken => null;
    public virtual string? AdjustLevelEndEventToken => null;
    public virtual string? AdjustLevelLoopEventToken => null;
    public virtual string? AdjustLevelStartEventToken => null;
    public virtual string? AdjustSessionStartEventToken => null;

    /// <summary>The resource that holds the product's identifiers.</summary>
    public const string SettingsResource = "Quavex/AdKeys";

    /// <summary>The product's identifiers as stored in its settings file; absent members are none.</summary>
    public sealed class Settings
    {
        public string? MaxInterstitialAdUnitId;
        public string? MaxRewardedAdUnitId;
        public string? MaxBannerAdUnitId;
        public string? AdjustAppToken;
    }

    /// <summary>
    /// Creates the product's key set: the first class in the loaded program that derives from <see cref="AdKeys"/>,
    /// given its settings to read; a plain key set (nothing configured) when there is none.
    /// </summary>
    public static AdKeys Instantiate(Settings? settings = null)
    {
        var type = FindProductType();
        if (type == null)
        {
            Log.Error(nameof(AdKeys) + " の派生クラスが見当たりません。");
            return new AdKeys();
        }
        var keys = (AdKeys)Activator.CreateInstance(type)!;
        keys.ReadSettings(settings);
        return keys;
    }

    /// <summary>Reads the key set's values from its settings; the base key set has none to read.</summary>
    protected virtual void ReadSettings(Settings? settings) { }

    /// <summary>Loads the settings from the content folder; none when the scene has no content or the file is missing or broken.</summary>
    public static Settings? LoadSettings(Scene scene) => ContentSettings.Load<Settings>(scene, SettingsResource, null);

    private static Type? FindProductType()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            foreach (var t in types)
                if (t != typeof(AdKeys) && typeof(AdKeys).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
                    return t;
        }
        return null;
    }
}
