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
        RestartRemovalTime();
    }

    /// <summary>
    /// A player walking the cell cursor to the ally is still choosing: removal mode runs its 5 s again
    /// from each step, so it does not end under the keys and turn the next Enter into a pick-up.
    /// </summary>
    public void KeepRemovalMode()
    {
        if (deleting != null && deleting.ActiveInHierarchy) RestartRemovalTime();
    }

    void RestartRemovalTime()
    {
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
