namespace IronRails.Game;

/// <summary>Puts a camera at one of several authored poses (bound to authored events).</summary>
public sealed class CameraPoser : Component
{
    public Camera? cam;
    public Transform?[] poseTransform = [];

    public void SetPose(int ID)
    {
        if (ID < 0 || ID >= poseTransform.Length || cam == null || poseTransform[ID] == null)
        {
            return;
        }
        var pose = poseTransform[ID]!;
        cam!.transform.SetPositionAndRotation(pose.position, pose.rotation);
    }
}
