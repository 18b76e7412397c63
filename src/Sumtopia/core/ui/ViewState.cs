/*
 * Stages of a view; ViewController.IsOpened accepts Ready alone, not Opened.
 */
namespace Sumtopia.Core.Ui;

public enum ViewState
{
    Inactive = 0,
    Active = 1,
    Opening = 2,
    Opened = 3,
    Ready = 4,
    Closing = 5,
    Closed = 6,
}
