/*
 * Covers the settings components for datasets and extended tracking. Names are derived from
 * dataset paths by a static method, tested without a runner, and the same short names select and
 * report the active dataset on the session's tracker. The extended tracking test loads an ArScene,
 * because the switch reports on the targets it finds there.
 */
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Shell;
using Xunit;

namespace Studio.AR.Tests;

public class SettingsTests
{
    /// <summary>
    /// Folders are dropped and one trailing .xml is removed: "dir/Notes.xml.xml" becomes
    /// "Notes.xml.xml" and then "Notes.xml". A name without the suffix, or an empty path, comes
    /// back as it is.
    /// </summary>
    [Theory]
    [InlineData("Targets/StudioTarget.xml", "StudioTarget")]
    [InlineData("QCAR/Animal.xml", "Animal")]
    [InlineData("a/b/Model.xml", "Model")]
    [InlineData("Small", "Small")]
    [InlineData("", "")]
    [InlineData("dir/Notes.xml.xml", "Notes.xml")]
    public void Dataset_names_lose_only_the_xml_suffix(string path, string expected) =>
        Assert.Equal(expected, TrackableSettings.DatasetName(path));

    [Fact]
    public void Active_dataset_name_and_switching_datasets()
    {
        using var runner = new HeadlessRunner();
        TrackableSettings settings = null!;
        runner.LoadScene("Settings", _ => settings = new SceneObject("s").AddComponent<TrackableSettings>());
        runner.Step(3);
        Assert.Equal("StudioTarget", settings.GetActiveDatasetName());

        // The dataset must be loaded before it can be activated by its short name. Activation also
        // turns off the printed dataset and leaves the tracker running.
        var animals = ArSession.Tracker.LoadDataSet("Targets/Animal.xml");
        settings.ActivateDataSet("Animal");
        Assert.Equal("Animal", settings.GetActiveDatasetName());
        Assert.True(animals.IsActive);
        Assert.False(ArSession.Tracker.LoadDataSet(ObjectTracker.PrintedDataSetPath).IsActive);
        Assert.True(ArSession.Tracker.IsActive);

        // ToList takes a copy, so deactivating a dataset cannot disturb the loop. With none left
        // active, the name is an empty string and not null.
        foreach (var ds in ArSession.Tracker.GetActiveDataSets().ToList()) ArSession.Tracker.DeactivateDataSet(ds);
        Assert.Equal("", settings.GetActiveDatasetName());
    }

    [Fact]
    public void Extended_tracking_switch_is_recorded_and_logged_per_target()
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner);
        var settings = new SceneObject("settings").AddComponent<TrackableSettings>();
        var mark = Log.Mark();
        settings.SwitchExtendedTracking(true);
        Assert.True(settings.IsExtendedTrackingEnabled());
        Assert.Contains("Successfully started Extended Tracking on Target: " + scene.Printed.TrackableName, Logs.Since(mark));
        // The success message does not mean the target was changed: the switch is recorded in the
        // settings, while the target's own flag stays false.
        Assert.False(scene.Printed.ExtendedTracking);

        var udt = new SceneObject("udt").AddComponent<UDTSettings>();
        udt.SwitchExtendedTracking(true);
        Assert.True(udt.IsExtendedTrackingEnabled());
        Assert.Same(scene.Handler, udt.m_UDTEventHandler);
    }
}
