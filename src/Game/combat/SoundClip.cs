namespace IronRails.Game;

/// <summary>A named sound of the combat layer; the audio backend maps it to samples.</summary>
public sealed class SoundClip(string name)
{
    public string name { get; } = name;

    public override string ToString() => name;
}
