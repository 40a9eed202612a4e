/*
 * Replays lateral positions onto a Transform, one per physics step, and writes a recorded list out
 * as JSON. Playback needs isPlaying, mPlayer and a non-empty recordPlay; saving needs isRecording.
 * No method here sets either flag to true or fills either list.
 */
using System.Text.Json;
using Vexibeat.Engine;

namespace Vexibeat.Player;

/// <summary>
/// A development tool that can record the ball's lateral path and play it back. In the game it stays
/// inert: nothing turns recording or playback on, and starting either does nothing.
/// </summary>
public class RecordPlayerController2 : SingletonMono<RecordPlayerController2>
{
    public const string RecordFolder = "Assets/Resources/RecordDatas/";

    public string filePath = string.Empty;
    public bool isCanRecording;
    public bool isRecording;
    public bool isCanPlaying;
    public bool isPlaying;
    public RecordData2 recordData = new();
    public RecordData2 recordPlay = new();
    public Transform? mPlayer;

    protected override void FixedUpdate()
    {
        if (!isPlaying || mPlayer is null || recordPlay.lstMapData.Count == 0) return;
        var p = mPlayer.Position;
        // Playback consumes the list: with 1.5 and 2 stored, this step sets Z to 1.5 and the next
        // to 2, then the guard above leaves the position alone.
        p.Z = recordPlay.lstMapData[0];
        recordPlay.lstMapData.RemoveAt(0);
        mPlayer.Position = p;
    }

    public void SaveRecordFile()
    {
        if (!isRecording) return;
        // Cleared before the write, so a second call does nothing even if this save fails.
        isRecording = false;
        string path = RecordFolder + recordData.ID + ".txt";
        try
        {
            // The serializer skips public fields by default, so the anonymous object exposes them
            // as properties.
            var json = JsonSerializer.Serialize(new { recordData.ID, recordData.Name, recordData.lstMapData });
            AtomicFile.WriteAllText(path, json);
            Log.Dev.Error("Save Record Data: " + path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not save the record " + path + ": " + ex.Message);
        }
    }

    public bool ReadyToPlay() => false;
    public bool LoadRecordFile(string fileName) => false;
    public void UpdateRecordData(float zPos) { }
    public void ReadyToRecord() { }
    public void StartRecord() { }
    public void StartPlayRecord() { }
    protected override void OnApplicationPause(bool paused) { }
}
