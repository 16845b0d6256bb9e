namespace IronRails.Game;

/// <summary>Starts the social SDK and follows its overlay over the game.</summary>
public sealed class FacebookInitializer : Component
{
    public void Init()
    {
        Log.Info("FaceBook init");
        var sdk = Services.social;
        if (sdk.isInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        sdk.Initialize(InitCallback, OnHideGame);
    }

    public void InitCallback()
    {
        if (Services.social.isInitialized)
        {
            Services.social.ActivateApp();
        }
        else
        {
            Log.Warning("Failed to Initialize the Facebook SDK");
        }
    }

    /// <summary>The SDK's own screen covers the game while <paramref name="isGameShown"/> is false.</summary>
    public void OnHideGame(bool isGameShown) => Time.timeScale = isGameShown ? 1f : 0f;
}
