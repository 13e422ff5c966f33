namespace Quavex;

/// <summary>Settings records of the maker's libraries, read from the content folder.</summary>
public static class ContentSettings
{
    /// <summary>
    /// The record at <paramref name="resource"/>; the fallback when the scene has no content or the file is missing, and
    /// also (with the error logged, naming file and field) when it is broken.
    /// </summary>
    public static T? Load<T>(Scene scene, string resource, T? fallback) where T : class
    {
        if (!scene.HasResources) return fallback;
        try
        {
            return scene.Resources.Load<T>(resource) ?? fallback;
        }
        catch (ContentException e)
        {
            Log.Exception(e);
            return fallback;
        }
    }
}
