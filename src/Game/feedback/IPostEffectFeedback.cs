namespace IronRails.Game;

/// <summary>A short full-screen effect on a hit or a kill, played from a preset.</summary>
public interface IPostEffectFeedback
{
    void StartFeedback(object? preset);

    /// <summary>Ends whatever effect plays and puts the screen back as it was.</summary>
    void Stop();
}
