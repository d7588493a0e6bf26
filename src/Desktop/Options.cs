/*
 * Turns the command line into an Options object, or into one error line that Main prints before it
 * exits with code 2. TryParse walks the arguments once and stops at the first bad one, so the
 * object is complete only when it returns true. A repeated option overwrites its earlier value.
 */
using System.Globalization;
using Engine;

namespace Desktop;

internal sealed class Options
{
    public bool Headless, Offline, Help;
    /// <summary>
    /// Zero means no limit was given here and in Seconds, which is why TryParse refuses an explicit
    /// 0.
    /// </summary>
    public long Frames;
    public double Seconds;
    public string? Screenshot, DataDir, InputFile, LogFile, RemoteConfig, AdsProfile;
    /// <summary>
    /// Nullable, so that a given seed of 0 differs from none.
    /// </summary>
    public int? Seed;

    public static bool TryParse(string[] args, out Options o, out string error)
    {
        o = new Options();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // an option in the value's place means the value is missing
            string? Next()
            {
                // A null leaves i in place and fails the caller's parse or null test. Only "--"
                // and "-h" count as options, so "--seed -5" still works.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1] == "-h") return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--offline": o.Offline = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--frames":
                    // NumberStyles.None takes digits only: "+5" and "1,000" are refused.
                    if (!long.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames) || o.Frames <= 0)
                    { error = "--frames needs a whole number above 0"; return false; }
                    break;
                case "--seconds":
                    // Written as !(x > 0) so that NaN, which fails any comparison, is refused too.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.Seconds) || !(o.Seconds > 0) || double.IsInfinity(o.Seconds))
                    { error = "--seconds needs a number of seconds above 0"; return false; }
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    { error = "--seed needs a whole number"; return false; }
                    o.Seed = seed;
                    break;
                case "--screenshot": if ((o.Screenshot = Next()) is null) { error = "--screenshot needs a file path"; return false; } break;
                case "--data-dir": if ((o.DataDir = Next()) is null) { error = "--data-dir needs a folder"; return false; } break;
                case "--input": if ((o.InputFile = Next()) is null) { error = "--input needs a file"; return false; } break;
                case "--log": if ((o.LogFile = Next()) is null) { error = "--log needs a file path"; return false; } break;
                case "--remote-config": if ((o.RemoteConfig = Next()) is null) { error = "--remote-config needs a URL or a file"; return false; } break;
                case "--ads-profile": if ((o.AdsProfile = Next()) is null) { error = "--ads-profile needs a profile name or file"; return false; } break;
                default: error = $"unknown option '{a}'"; return false;
            }
        }
        return true;
    }
}
