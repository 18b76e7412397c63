using System.Collections;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Engine.Input;

namespace Sumtopia.Services;

/// <summary>Settles the device rating, touch and quality level, then replaces the start scene with the main one.</summary>
public sealed class LoadScene : Behaviour
{
    private const int LowMemoryMb = 2048;
    private const float DelaySeconds = 0.2f;

    public bool isLowDevice;

    protected override void Awake()
    {
        Input.MultiTouchEnabled = false;
        CheckIsLowDevice();
    }

    protected override void Start() => StartRoutine(loadHome());

    public void CheckIsLowDevice()
    {
        Config.QualitySettingLevel = Config.CheckQualitySetting();
        Log.Info("QualitySettingLevel:" + Config.QualitySettingLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        isLowDevice = DeviceInfo.Current.SystemMemorySize <= LowMemoryMb;
        // Memory alone picks the engine level; the rating only goes into Config.
        QualitySettings.Current.SetQualityLevel(isLowDevice ? 2 : 3);
    }

    public IEnumerator loadHome()
    {
        yield return new WaitForSeconds(DelaySeconds);
        Scenes.Manager.LoadAsync(Settings.BootLoaderSceneName, LoadSceneMode.Single).Forget("load " + Settings.BootLoaderSceneName);
    }
}
