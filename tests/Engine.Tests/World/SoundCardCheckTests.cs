/*
 * Runs SoundCardCheck.WorthOpening over a table of machines, each described by plain values and a
 * file probe passed in, so the result does not depend on the sound hardware of the machine running
 * the tests.
 */
using Engine.Raylib.Audio;

namespace Engine.Tests.World;

public class SoundCardCheckTests
{
    private const string OneCard = " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 32\n";

    public static TheoryData<string, string?, string?, bool, bool> Machines => new()
    {
        // case, /proc/asound/cards, library path, sound server, open the device
        { "a card", OneCard, null, false, true },
        { "no card file", null, null, false, false },
        { "the kernel says none", "--- no soundcards ---\n", null, false, false },
        { "no card but a sound server", null, null, true, true },
        { "no card, empty sound libraries on the path", null, "/usr/lib:/tmp/nullaudio", false, true },
        { "no card, real libraries on the path", null, "/usr/lib:/opt/lib", false, false },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void The_device_is_opened_only_where_it_can_come_up(string _, string? cards, string? libraryPath, bool server, bool open)
    {
        // Answers true for a single path, so "/usr/lib:/tmp/nullaudio" passes only if the list is
        // split at the colon and the library's file name is added to its second folder.
        bool IsEmpty(string path) => path == "/tmp/nullaudio/libasound.so.2";
        Assert.Equal(open, SoundCardCheck.WorthOpening(cards, libraryPath, server, IsEmpty));
    }
}
