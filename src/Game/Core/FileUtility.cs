using WheelWorks.Engine;

/// <summary>Access to the stored save record. The file name is kept for the callers; everything lives under one preference key.</summary>
public static class FileUtility
{
    public const string userDataFileName = "userData.json";
    public const string PrefKey = PrefsKeys.UserData;

    public static bool Exist(string fileName)
    {
        if (Prefs.HasKey(PrefKey) && Prefs.GetString(PrefKey).Length > 0) return true;
        Log.Error("错误,无存档!");
        return false;
    }

    public static string Load(string fileName) => Prefs.GetString(PrefKey);

    /// <summary>Replaces the stored record and writes the preference file at once (atomically).</summary>
    public static void Save(string data, string fileName)
    {
        Prefs.SetString(PrefKey, data);
        Prefs.Save();
    }
}
