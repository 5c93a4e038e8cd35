namespace Varn.Desktop.Audio;

/// <summary>What the window asks of the desktop's audio output once a frame, and the player's mute.</summary>
internal interface IAudioFrame
{
    bool Muted { get; }

    void SetMuted(bool muted);

    void Update(float deltaSeconds);

    /// <summary>Pauses every sound that plays (the game went to the background) or resumes those it paused.</summary>
    void SetPaused(bool paused);
}
