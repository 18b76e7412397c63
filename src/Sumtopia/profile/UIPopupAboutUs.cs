/*
 * Fills the three contact labels from the menu settings asset, which the base class loads during
 * its own OnInitialize.
 */
using Sumtopia.Engine.UI;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Profile;

/// <summary>The maker's postal address, phone and e-mail, with the four link buttons.</summary>
public sealed partial class UIPopupAboutUs : UIPopupOpenLinkBase
{
    public Label? txtAddress;
    public Label? txtPhone;
    public Label? txtEmail;
    public DataConfigMenuSetting? dataConfigMenuSetting;

    protected override string ScreenName => "AboutUsPopup";

    public override async Task OnInitialize()
    {
        QuillManager.instance?.LogCurrentScene(ScreenName);
        await base.OnInitialize();
        // Has to follow the base call, since that is where dataConfig is loaded. With no asset,
        // each label gets an empty string instead of an error.
        dataConfigMenuSetting = dataConfig;
        if (txtAddress != null) txtAddress.Text = dataConfigMenuSetting?.address ?? "";
        if (txtPhone != null) txtPhone.Text = dataConfigMenuSetting?.phone ?? "";
        if (txtEmail != null) txtEmail.Text = dataConfigMenuSetting?.mail ?? "";
    }
}
