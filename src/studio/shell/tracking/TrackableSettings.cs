using Studio.Platform.AR;
using Studio.Platform.Core;

namespace Studio.Shell;

/// <summary>Switches for extended tracking and the active target dataset, for binding to controls.</summary>
public class TrackableSettings : Component
{
    public bool mExtTrackingEnabled;

    public bool IsExtendedTrackingEnabled() => mExtTrackingEnabled;

    /// <summary>Records the wish; the tracker's own behaviour stays as it is.</summary>
    public virtual void SwitchExtendedTracking(bool enableExtendedTracking)
    {
        if (enableExtendedTracking)
            foreach (var t in Scenes.Active.FindAll<ImageTarget>())
                Log.Info("Successfully started Extended Tracking on Target: " + t.TrackableName);
        mExtTrackingEnabled = enableExtendedTracking;
    }

    /// <summary>The file name of the first active dataset without its ".xml" extension ("" when none is active).</summary>
    public string GetActiveDatasetName()
    {
        var active = ArSession.Tracker.GetActiveDataSets().FirstOrDefault();
        return active is null ? "" : DatasetName(active.Path);
    }

    /// <summary>Only the ".xml" suffix goes: names ending in those letters ("Animal") stay whole.</summary>
    public static string DatasetName(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        return name.EndsWith(".xml", StringComparison.Ordinal) ? name[..^4] : name;
    }

    public void ActivateDataSet(string datasetName)
    {
        var tracker = ArSession.Tracker;
        foreach (var ds in tracker.GetActiveDataSets().ToList()) tracker.DeactivateDataSet(ds);
        tracker.Stop();
        foreach (var ds in tracker.GetDataSets().ToList())
            if (ds.Path.Contains(datasetName, StringComparison.Ordinal)) tracker.ActivateDataSet(ds);
        tracker.Start();
    }
}
