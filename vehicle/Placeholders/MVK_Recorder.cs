namespace Drift.Vehicle;

// Placeholder: the recorder module fills this in later; only the members other code already calls are declared.
public class MVK_Recorder : MVK_Component
{
    /// <summary>One recording: its name and the per-step records.</summary>
    public sealed class RecordedClip
    {
        public string recordName = "New Record";
    }

    public bool isRecording, isPlaying;
    public RecordedClip? recorded;

    public void Record() => isRecording = !isRecording;
    public void Play() => isPlaying = !isPlaying;
    public void Play(RecordedClip clip) { recorded = clip; isPlaying = true; }
    public void Stop() { isRecording = false; isPlaying = false; }
    public void Reload() { }
}
