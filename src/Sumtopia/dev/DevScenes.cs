/*
 * Ties the name of each developer scene to the static method that fills a Scene for it. The names
 * are constants of the scene classes, so a renamed constant carries through to the registration.
 */
using Sumtopia.Engine;

namespace Sumtopia.Dev;

/// <summary>Every developer scene (--scene NAME); a new one adds its line here.</summary>
public static class DevScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(DeveloperStartScene.Name, DeveloperStartScene.Build);
        scenes.Register(HomeScene.Name, HomeScene.Build);
        scenes.Register(UiGalleryScene.Name, UiGalleryScene.Build);
        scenes.Register(QuestionViewsScene.Name, QuestionViewsScene.Build);
        scenes.Register(InGameLayersScene.Name, InGameLayersScene.Build);
        // One class serves two names here: both builders add the same tour, but the second makes
        // it stop at the loading popup.
        scenes.Register(CoreViewsScene.Name, CoreViewsScene.Build);
        scenes.Register(CoreViewsScene.LoadingName, CoreViewsScene.BuildLoading);
        scenes.Register(PhysicsLabScene.Name, PhysicsLabScene.Build);
        scenes.Register(World3DScene.Name, World3DScene.Build);
        scenes.Register(RacingCarsScene.Name, RacingCarsScene.Build);
        scenes.Register(RacingMatchScene.Name, RacingMatchScene.Build);
        // A second builder of the same class under its own name, as with CoreViewsScene.
        scenes.Register(RacingMatchScene.ManualName, RacingMatchScene.BuildManual);
        scenes.Register(SkeletonLabScene.Name, SkeletonLabScene.Build);
        scenes.Register(MatchWire.SceneName, MatchWire.Build);
        scenes.Register(OnlineLabScene.Name, OnlineLabScene.Build);
        scenes.Register(AdsLabScene.Name, AdsLabScene.Build);
        scenes.Register(PromotionWallScene.Name, PromotionWallScene.Build);
        scenes.Register(LobbyWaitingRoomScene.Name, LobbyWaitingRoomScene.Build);
        scenes.Register(LobbyCreateRoomScene.Name, LobbyCreateRoomScene.Build);
        scenes.Register(LobbyRoomListScene.Name, LobbyRoomListScene.Build);
        // This class and RoomTestBench take the manager itself and register their own entries, so
        // their scene names are not listed here.
        ResultScreensScene.Register(scenes);
        RoomTestBench.Register(scenes);
        scenes.Register(ProfileTourScene.Name, ProfileTourScene.Build);
        // Name and builder come from different classes here: TestScript holds both names,
        // SwitcherScenes both builders.
        scenes.Register(TestScript.TestSceneName, SwitcherScenes.BuildTest);
        scenes.Register(TestScript.Test2SceneName, SwitcherScenes.BuildTest2);
    }
}
