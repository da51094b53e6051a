/*
 * Connects a target builder to the tracker's data set through callbacks. OnStart registers this
 * object with the builder and finds the meter and dialog in the scene; OnInitialized then creates
 * and activates the data set that later targets go into. Each quality report is stored, and
 * BuildNewTarget reads the last one to choose between asking the builder for a target and flashing
 * the warning dialog. A finished source comes in through OnNewTrackableSource, which swaps it into
 * the data set and starts scanning again.
 */
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>
/// Lets the user photograph new targets: follows the builder's frame quality on the meter, builds a target
/// on request when the quality allows it (else fades in the warning), and keeps at most five user-defined
/// targets, evicting the oldest. Sits on the builder's scene object.
/// </summary>
public sealed class UDTEventHandler : Behaviour, IUserDefinedTargetEventHandler
{
    public const int MAX_TARGETS = 5;

    /// <summary>The image-target object every new target is cloned from; its trackable name and size are read.</summary>
    public SceneObject? ImageTargetTemplate;

    public UserDefinedTargetBuilder? m_TargetBuildingBehaviour;
    public QualityDialog? m_QualityDialog;
    public ObjectTracker? m_ObjectTracker;
    public FrameQualityMeter? m_FrameQualityMeter;
    public DataSet? m_UDT_DataSet;
    public FrameQuality m_FrameQuality = FrameQuality.None;
    public int m_TargetCounter;

    /// <summary>
    /// The counter starts at 1 for the first target, so the index runs 0 to 4 and wraps: a counter
    /// of 7 gives 6 % 5 = 1. While the counter is still 0 the result is -1.
    /// </summary>
    public int LastTargetIndex => (m_TargetCounter - 1) % MAX_TARGETS;

    protected override void OnStart()
    {
        m_TargetBuildingBehaviour = GetComponent<UserDefinedTargetBuilder>();
        if (m_TargetBuildingBehaviour is not null)
        {
            m_TargetBuildingBehaviour.RegisterEventHandler(this);
            Log.Info("Registering User Defined Target event handler.");
        }
        m_FrameQualityMeter = Scenes.Active.FindFirst<FrameQualityMeter>();
        // The search includes inactive objects, so a dialog that is switched off in the scene is
        // still found. Only its opacity is changed here, never its active state.
        m_QualityDialog = Scenes.Active.FindAll<QualityDialog>(includeInactive: true).FirstOrDefault();
        SetDialogOpacity(0f);
    }

    public void OnInitialized()
    {
        m_ObjectTracker = ArSession.Tracker;
        // Without a tracker the data set stays null, and OnNewTrackableSource then ignores its
        // sources.
        if (m_ObjectTracker is null) return;
        m_UDT_DataSet = m_ObjectTracker.CreateDataSet();
        m_ObjectTracker.ActivateDataSet(m_UDT_DataSet);
    }

    public void OnFrameQualityChanged(FrameQuality frameQuality)
    {
        Log.Info("Frame quality changed: " + frameQuality);
        m_FrameQuality = frameQuality;
        if (frameQuality == FrameQuality.Low) Log.Info("Low camera image quality");
        m_FrameQualityMeter?.SetQuality(frameQuality);
    }

    public void OnNewTrackableSource(TrackableSource trackableSource)
    {
        m_TargetCounter++;
        if (m_ObjectTracker is null || m_UDT_DataSet is null || ImageTargetTemplate is null)
        {
            Log.Warning("New target source ignored: the builder is not ready or there is no target template");
            return;
        }
        // The data set is changed only while inactive; the activation after CreateTrackable closes
        // this bracket, so an early return added in between would leave the targets inactive.
        m_ObjectTracker.DeactivateDataSet(m_UDT_DataSet);

        if (m_UDT_DataSet.HasReachedTrackableLimit() || m_UDT_DataSet.Count >= MAX_TARGETS)
        {
            // Takes the lowest id as the oldest, which relies on ids rising with creation.
            // Evicting before adding keeps the cap: five become four, then five again.
            var oldest = m_UDT_DataSet.Trackables.MinBy(t => t.Id);
            if (oldest is not null)
            {
                Log.Info("Destroying oldest trackable in UDT dataset: " + oldest.TrackableName);
                m_UDT_DataSet.Destroy(oldest, destroySceneObject: true);
            }
        }

        var clone = SceneObject.Clone(ImageTargetTemplate);
        clone.Name = "UserDefinedTarget-" + m_TargetCounter;
        // The template is usually kept inactive so it shows nothing itself; its copies are real targets.
        clone.SetActive(true);
        m_UDT_DataSet.CreateTrackable(trackableSource, clone);

        m_ObjectTracker.ActivateDataSet(m_UDT_DataSet);
        m_TargetBuildingBehaviour?.StartScanning();
    }

    /// <summary>Bound to the control that photographs a new target.</summary>
    public void BuildNewTarget()
    {
        // The stored quality starts as None, so requests are refused until a Medium or High report
        // arrives.
        if (m_FrameQuality is FrameQuality.Medium or FrameQuality.High)
        {
            var template = ImageTargetTemplate?.GetComponent<ImageTarget>();
            if (template is null || m_TargetBuildingBehaviour is null)
            {
                Log.Warning("Cannot build new target: no target template or builder in the scene");
                return;
            }
            var targetName = string.Format("{0}-{1}", template.TrackableName, m_TargetCounter);
            m_TargetBuildingBehaviour.BuildNewTarget(targetName, template.Size.X);
            return;
        }
        Log.Info("Cannot build new target, due to poor camera image quality");
        if (m_QualityDialog is null) return;
        // Stops a fade still running from an earlier refusal, which would otherwise keep lowering
        // the opacity just set to 1.
        StopAllRoutines();
        SetDialogOpacity(1f);
        StartRoutine(FadeOutQualityDialog());
    }

    private IEnumerator<Wait> FadeOutQualityDialog()
    {
        yield return Wait.Seconds(1f);
        for (float v = 1f; v >= 0f; v -= 0.1f)
        {
            // Rounding removes the float error of repeated subtraction, so the steps are 1, 0.9,
            // down to exactly 0; without it the loop could end before the dialog is fully
            // transparent.
            v = MathF.Round(v, 1);
            Log.Debug("FadeOut: " + v);
            SetDialogOpacity(v);
            yield return Wait.NextFrame;
        }
    }

    private void SetDialogOpacity(float alpha)
    {
        if (m_QualityDialog?.GetComponent<CanvasGroup>() is { } group) group.Alpha = alpha;
    }
}
