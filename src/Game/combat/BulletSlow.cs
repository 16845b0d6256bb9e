namespace IronRails.Game;

/// <summary>The bullet-time shell: moves per rendered frame and spins while it flies.</summary>
public class BulletSlow : ExplosiveBullet
{
    public GameObject? bulletObject;

    /// <summary>Degrees per second about the model's own vertical axis.</summary>
    public float ratateSpeed = 50f;

    protected override void Awake()
    {
        base.Awake();
        StopFixedMove();
    }

    protected override void Update()
    {
        base.Update();
        if (ratateSpeed > 0f && bulletObject != null && !isRemovedNow)
        {
            bulletObject!.transform.Rotate(0f, ratateSpeed * Time.deltaTime, 0f);
        }
    }
}
