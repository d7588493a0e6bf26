using Engine;
using Engine.UI;

/// <summary>The mission panel of the HUD: countdown, kill progress and the map art of this and the next level.</summary>
public class MissionUI : Singleton<MissionUI>
{
    public ArtMapSO? dataSpriteMap;
    public Image? fill;
    public Text? textProgress, textTime;
    public Image? map1, map2;

    private bool _loggedMissingArt;
    private int _shownSeconds = -1;

    public void UpdateTextTime(float timeInSeconds)
    {
        // the label only changes once a second; skip rebuilding the same text every frame
        int whole = (int)MathF.Floor(Math.Max(0f, timeInSeconds));
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        if (textTime.IsAlive()) textTime.text = FormatTime(timeInSeconds);
    }

    // the countdown's texts of the first ten minutes, made once: a level's countdown shows a new
    // one every second
    private static readonly string[] TimeTexts = MakeTimeTexts(600);

    private static string[] MakeTimeTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = $"{i / 60:00}:{i % 60:00}";
        return texts;
    }

    internal static string FormatTime(float t)
    {
        t = Math.Max(0f, t);
        int minutes = (int)MathF.Floor(t / 60f);
        int seconds = (int)MathF.Floor(t % 60f);
        int key = minutes * 60 + seconds;
        if (seconds >= 60 || (uint)key >= TimeTexts.Length) return $"{minutes:00}:{seconds:00}";
        return TimeTexts[key];
    }

    public void UpdateProgressText(int cur, int target)
    {
        if (textProgress.IsAlive()) textProgress.text = cur.ToString("00") + "/" + target.ToString("00");
    }

    public void UpdateProgressBar(int cur, int target)
    {
        UpdateProgressText(cur, target);
        // a level without targets shows an empty bar rather than a broken one
        if (fill.IsAlive()) fill.fillAmount = target == 0 ? 0f : (float)cur / target;
    }

    public void UpdateFillBar(float cur, float target)
    {
        if (fill.IsAlive()) fill.fillAmount = target == 0 ? 0f : cur / target;
    }

    public void UpdateUIMap()
    {
        if (dataSpriteMap is null) return;
        var list = dataSpriteMap.listArtMap;
        int n = list.Count;
        int i = PrefData.IDLevelKillAll;
        SetMap(map1, i, list);
        SetMap(map2, i < n - 1 ? i + 1 : 0, list);
    }

    private void SetMap(Image? img, int index, IReadOnlyList<Sprite?> list)
    {
        if (!img.IsAlive()) return;
        if (index < 0 || index >= list.Count || list[index] is null)
        {
            if (!_loggedMissingArt)
            {
                _loggedMissingArt = true;
                Log.Warning($"MissionUI: no map art for level index {index}");
            }
            return;
        }
        img.sprite = list[index];
        img.SetNativeSize();
    }
}
