using System.Collections;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Storage;
using Tarvel.Profile;

namespace Tarvel.Online;

/// <summary>
/// What the backup screen reads and asks of the app: the profile and the online slot, the cloud
/// sync's shared status, and the ways out once a copy was restored or loaded. The sync itself, with
/// its status line, stays the app's: the screen only shows it and starts its restores in its slot.
/// </summary>
internal interface ITarvelCloudBackupHost
{
    TarvelProfile Profile { get; }
    TarvelOnline PrepareOnline();
    PreferenceStore Preferences { get; }
    Clipboard Clipboard { get; }
    bool NetworkReachable { get; }
    double UnscaledTime { get; }
    /// <summary>The folder of the game's resources, where the code's face is found.</summary>
    string? ResourcesRoot { get; }
    TextStyle FieldStyle { get; }
    void DrawHomeBackdrop(float dock);

    /// <summary>Cloud work runs (a sync step or a restore); the restore controls wait for it.</summary>
    bool CloudBusy { get; }
    bool OnlineBusy { get; }
    bool CloudConflict { get; }
    /// <summary>The sync's status line, already translated.</summary>
    string CloudMessage { get; }
    bool CloudError { get; }
    void SetCloudMessage(string? text, bool error);
    /// <summary>The sync looks again at once rather than at its next poll.</summary>
    void WakeCloudSync();
    /// <summary>Marks the cloud busy and starts the routine, which must end the cloud work itself.</summary>
    void StartCloudWork(IEnumerator routine);
    /// <summary>The cloud slot: waits for the online slot, runs the operation in it, and always ends the cloud work.</summary>
    IEnumerator RunCloudOperation(IEnumerator operation);
    int ProgressGeneration { get; }
    bool ApplyCloudSnapshot(string playerId, TarvelOnline.BackupInfo backup, TarvelOnline.BackupSnapshot snapshot, string? progress);
    void ReloadLocalProfile();
    void OpenNewProfileHome();
}
