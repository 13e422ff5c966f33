/// <summary>
/// Hands one picture file to the platform for sharing and reports back whether that worked. The window installs its
/// own (it opens the folder holding the file); without one the photo feed only says where the file is.
/// </summary>
public interface IShareSheet
{
    /// <summary>Shares the file at <paramref name="path"/>; <paramref name="onResult"/> gets true when the platform took it.</summary>
    void Share(string path, Action<bool> onResult);
}
