namespace IronRails.Game;

/// <summary>The mission generator of the meta scene: the preset list a mission refers to by number, and a fresh set of missions.</summary>
public interface IMissionGenerator
{
    /// <summary>The presets a <see cref="MapMission"/> points into by <c>presetID</c>.</summary>
    IList<MissionPreset> missionPresets { get; }

    void GenerateMissions();
}
