namespace Varn.Engine.UI;

/// <summary>Settings of the UI toolkit that the host and the game choose at start-up.</summary>
public static class UIConfig
{
    /// <summary>Measures text; the desktop host sets its font system here.</summary>
    public static IFontMetrics FontMetrics { get; set; } = SimpleFontMetrics.Instance;

    /// <summary>Sound URL every button plays on click unless it has its own.</summary>
    public static string? ButtonSound { get; set; }

    /// <summary>Extra scale of the button sound's volume.</summary>
    public static float ButtonSoundVolumeScale { get; set; } = 1f;
}
