namespace IronRails.Game;

/// <summary>The play screen's pause: stops the scaled clock and holds the sound and vibration switches.</summary>
public sealed class PauseMenu : Component
{
    public const float SoundOnVolume = 0.5f;

    public GameObject? pausePopup;
    public Checkbox? soundCheckBox;
    public Checkbox? vibrationCheckBox;
    public GameObject? pauseButton;

    protected override void Start() => Init();

    /// <summary>The switches show the settings as they are; showing them changes nothing.</summary>
    public void Init()
    {
        if (soundCheckBox != null)
        {
            soundCheckBox!.isChecked = Game.isSoundOn;
            soundCheckBox.UpdateView();
        }
        if (vibrationCheckBox != null)
        {
            vibrationCheckBox!.isChecked = GameVibration.isTurnOn;
            vibrationCheckBox.UpdateView();
        }
    }

    public void ShowPopup()
    {
        if (pausePopup != null)
        {
            pausePopup!.SetActive(true);
        }
        SetGamePause(true);
    }

    public void HidePopup()
    {
        if (pausePopup != null)
        {
            pausePopup!.SetActive(false);
        }
        SetGamePause(false);
    }

    public void SetGamePause(bool mode)
    {
        Game.isPause = mode;
        Time.timeScale = mode ? 0f : 1f;
    }

    public void SetSoundOn(bool mode)
    {
        Game.isSoundOn = mode;
        PlayerPrefs.SetBool(Game.SoundPrefKey, mode);
        AudioListener.volume = mode ? SoundOnVolume : 0f;
    }

    public bool GetSoundOn() => Game.isSoundOn;

    public void SetVibrationOn(bool mode) => GameVibration.SetTurnOn(mode);

    public bool GetVibrationOn() => GameVibration.isTurnOn;

    /// <summary>Back to the meta scene; the clock runs again first, or the meta scene would start frozen.</summary>
    public void LoadDummyScene()
    {
        SetGamePause(false);
        Game.LoadDummyScene();
    }
}
