namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool cloudStartBlocked;
    internal double cloudStartDeadline;
    internal bool QueueCloudRefresh(bool atLaunch) => false;
    internal void ContinueWithoutCloud() { }
    internal void TickCloudSync() { }
    internal void ResetCloudSchedule() { }
}
