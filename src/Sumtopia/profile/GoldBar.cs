using System.Globalization;
using Sumtopia.Core;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Profile;

/// <summary>Shows the coin balance and redraws it on every change while its screen exists.</summary>
public sealed class GoldBar : Behaviour
{
    public bool isShortText;
    public Label? txtGold;

    private bool listening;

    // Start, not OnEnable: the template sets the label after the component is added.
    protected override void Start()
    {
        Config.OnChangeGold += Draw;
        listening = true;
        Draw();
    }

    public void Draw()
    {
        if (txtGold == null) return;
        txtGold.Text = isShortText ? Config.currGold.KiloFormat() : Config.currGold.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        if (listening) Config.OnChangeGold -= Draw;
        listening = false;
        base.OnDestroy();
    }
}
