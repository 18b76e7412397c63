namespace Sumtopia.Profile;

/// <summary>Registers the templates of the profile screens, so the view controllers can open them by type.</summary>
public static class ProfileTemplates
{
    public static void Register()
    {
        CreateNamePopup.RegisterTemplate();
        SettingAgePopup.RegisterTemplate();
        SettingLanguagePopup.RegisterTemplate();
        UIPopupGameInfo.RegisterTemplate();
        UIPopupAboutUs.RegisterTemplate();
        ChangeAvatarPopup.RegisterTemplate();
        SettingLayer.RegisterTemplate();
        Characters.ChooseCharacterItemController.RegisterTemplate();
        Characters.CharacterPopupTemplates.Register();
        NewChooseModelLayer.RegisterTemplate();
    }
}
