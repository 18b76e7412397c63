using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Engine;
using Sumtopia.Platform.Camera;
using Sumtopia.Platform.Cropper;
using Sumtopia.Platform.Gallery;
using Sumtopia.Profile.StandIns;

namespace Sumtopia.Profile;

/// <summary>The device services the profile screens use: the gallery, the cropper and the cameras.</summary>
public sealed class ProfileInstaller(LaunchOptions options) : Installer
{
    public override void Install(IServiceCollection services)
    {
        services.AddSingleton<IGalleryPicker>(_ => new InGameGalleryPicker());
        services.AddSingleton<IImageCropper>(_ => new InGameCropper());
        // A headless game has no devices to open.
        services.AddSingleton<ICameraService>(_ => options.Headless
            ? new V4l2CameraService(null, () => [])
            : V4l2CameraService.ForThisMachine());
    }
}
