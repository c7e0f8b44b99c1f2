/*
 * Takes the player from the confirmation dialog to the splash screen. confirmLogout words the
 * dialog by sync status, and logoutYes starts a coroutine that attempts a last backup before it
 * calls logout. That step removes the local file, clears the record in memory, signs out and
 * resets the start screen. Calling logout directly skips the backup.
 */
using System.Collections;
using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Game.Stages;
using Bantaro.Platform;

namespace Bantaro.Game.UI;

// Log-out: the confirmation, the last backup, and the return to the splash.
public partial class ButtonStart
{
    public const string SyncedLogoutMessage = "Your progress is synced to the cloud. You can sign in again to continue your adventure.";
    public const string SyncedLogoutMessageTL = "Naitabi na sa cloud ang iyong progreso. Maaari kang pumasok muli upang ituloy ang iyong paglalakbay.";
    public const string UnsyncedLogoutMessageTL = "Hindi pa nakukumpirmang naitabi sa cloud ang iyong pinakabagong progreso.\n\nManatiling nakapasok at piliin ang Itabi ngayon bago lumabas.";
    public const string UnsyncedLogoutMessage = "Your latest progress hasn't been confirmed saved to the cloud.\n\nStay signed in and select Sync Now to back it up before logging out.";

    internal bool logoutInProgress;

    /// <summary>
    /// Only a confirmed Synced status gets the reassuring text; every other status, and a missing
    /// save, gets the warning to sync first.
    /// </summary>
    public static string LogoutMessage(SaveGame? save) =>
        save && save!.SyncStatus == SaveGame.CloudSyncStatus.Synced ? GameLanguage.Pick(SyncedLogoutMessage, SyncedLogoutMessageTL) : GameLanguage.Pick(UnsyncedLogoutMessage, UnsyncedLogoutMessageTL);

    public void confirmLogout(GameObject dialog)
    {
        if (!dialog) return;
        if (dialog.GetComponent<Warning>() is { } warning)
        {
            // Style and text are applied before the dialog is activated, so it opens with the
            // current status. A dialog without a Warning component opens with the text it already
            // has.
            LogoutDialogStyle.Apply(warning, this);
            warning.warningsign(LogoutMessage(Save));
        }
        dialog.SetActive(true);
    }

    public void logoutYes(GameObject dialog)
    {
        if (dialog) dialog.SetActive(false);
        // A second confirmation during the backup only closes the dialog, so a single backup and
        // log-out run at a time.
        if (logoutInProgress) return;
        StartCoroutine(LogoutAfterBackup());
    }

    // The local save is deleted by the log-out, so the last backup must have finished (or run out of time)
    // first; the player hears about a backup that did not make it instead of losing progress silently.
    internal IEnumerator LogoutAfterBackup()
    {
        logoutInProgress = true;
        try
        {
            var save = Save;
            if (save)
            {
                var before = save!.SyncStatus;
                yield return save.BackupCurrentSaveToCloud();
                var after = save.SyncStatus;
                // Failed always raises the notice. Syncing does so only if this call moved it
                // there: Synced to Syncing means the new backup is unfinished, whereas Syncing
                // before and after raises none.
                if (after == SaveGame.CloudSyncStatus.Failed || (after == SaveGame.CloudSyncStatus.Syncing && before != SaveGame.CloudSyncStatus.Syncing))
                    NotYetAvailablePanel.ShowNotice(
                        GameLanguage.Pick("Backup not confirmed", "Hindi nakumpirma ang pagtatabi"),
                        GameLanguage.Pick("Your latest progress could not be confirmed saved to the cloud before logging out.",
                            "Hindi nakumpirmang naitabi sa cloud ang iyong pinakabagong progreso bago lumabas."));
            }
        }
        finally { logoutInProgress = false; }
        // Reached after a failed backup as well: the notice informs the player but does not stop
        // the log-out.
        logout();
    }

    public void logout()
    {
        string path = SaveGame.GetPlayerFilePath();
        Log.Info("Deleting player data file at: " + path);
        if (File.Exists(path)) { File.Delete(path); Log.Info("Player data file deleted."); }
        var record = Save ? Save!.playerData : null;
        // The save service outlives the deleted file, so its record is reset too. With IsStarted
        // false, openCharacterSelect goes to the character choice instead of the start-over
        // dialog.
        if (record is not null) { record._id = ""; record.IsStarted = false; }
        if (FirebaseManager.Instance) FirebaseManager.Instance!.SignOut();
        if (buttons) buttons!.SetActive(false);
        if (settingspan) settingspan!.SetActive(false);
        // The search includes inactive objects, since the start screen may be hidden while the
        // menus are open.
        var start = startUI ? startUI : FindObjectOfType<StartUI>(true);
        if (start) start!.ResetToSplash();
    }
}
