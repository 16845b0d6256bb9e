/*
 * Gives the level label its text mesh and the main camera's position; with no camera, the position
 * passed in stays unchanged.
 */
namespace IronRails.Game;

public sealed partial class TowerLevelView
{
    public TextMesh? levelText;

    partial void ShowText(string text)
    {
        if (levelText != null)
        {
            levelText.text = text;
        }
    }

    partial void FindCamera(ref Vector3 position)
    {
        var camera = Camera.main;
        if (camera != null)
        {
            position = camera.transform.position;
        }
    }
}
