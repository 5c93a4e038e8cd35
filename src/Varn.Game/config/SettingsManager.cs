namespace AppSettings;

/// <summary>All table objects of the running world, seen through their common interface.</summary>
public static partial class SettingsManager
{
    private static ISettings[]? s_SettingsList;
    private static int s_Generation;

    /// <summary>The 17 table objects, gathered without loading them.</summary>
    public static ISettings[] SettingsList
    {
        get
        {
            if (s_SettingsList is null || s_Generation != Varn.Engine.InstanceRegistry.Generation)
            {
                s_SettingsList = CreateSettingsList();
                s_Generation = Varn.Engine.InstanceRegistry.Generation;
            }

            return s_SettingsList;
        }
    }

    /// <summary>Reloads every table that holds rows; tables never loaded stay unloaded.</summary>
    public static void AllSettingsReload()
    {
        foreach (var table in SettingsList)
        {
            if (table.Count >= 1)
            {
                table.ReloadAll();
            }
        }
    }

    private static partial ISettings[] CreateSettingsList();
}
