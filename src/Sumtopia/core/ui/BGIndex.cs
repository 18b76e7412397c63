/*
 * Names the background a screen asks for; BGUiController.ChangeBG ignores the value.
 */
namespace Sumtopia.Core.Ui;

public enum BGIndex
{
    OurGame = 0,
    Home = 1,
    Fishing = 2,
    Climbing = 3,
    BasketBall = 4,
}
