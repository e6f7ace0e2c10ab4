/*
 * Switches removal mode on and off through the deleting object; each opening starts a routine that
 * switches it off after five seconds, unless it is closed sooner.
 */
using System.Collections;
using BeastsAndBows.Engine.Routines;

namespace BeastsAndBows.Game;

// The remove-ally button and its short removal mode.
public partial class UIController
{
    static readonly WaitForSeconds RemovalTime = new(5f);

    public void ShowDeletePopup()
    {
        if (deleting == null) return;
        deleting.SetActive(!deleting.ActiveSelf);
        if (!deleting.ActiveSelf) return;
        // A timer left from an earlier opening would cut this one short.
        if (ieHideDeleteAction != null) StopRoutine(ieHideDeleteAction);
        ieHideDeleteAction = StartRoutine(HideAfterAWhile());
    }

    IEnumerator HideAfterAWhile()
    {
        yield return RemovalTime;
        deleting?.SetActive(false);
    }

    public void HideDeleteAction() => deleting?.SetActive(false);
}
