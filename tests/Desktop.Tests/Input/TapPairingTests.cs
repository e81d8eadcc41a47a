using Branchline.Desktop.Input;

namespace Branchline.Desktop.Tests.Input;

public sealed class TapPairingTests
{
    /// <summary>
    /// Heard events between frames (P a press, R a release, F forgotten on losing the focus),
    /// frames marked | where the window saw nothing of the button and ! where it saw it, and
    /// whether the last frame takes a tap.
    /// </summary>
    [Theory]
    [InlineData("PR|", true)]
    [InlineData("PR!", false)]
    [InlineData("R|", false)]
    [InlineData("P|R|", true)]
    [InlineData("P!R|", false)]
    [InlineData("PR|PR|", true)]
    [InlineData("PR||", false)]
    [InlineData("PRF|", false)]
    public void A_press_and_release_the_window_missed_make_one_tap_and_nothing_else_does(string heard, bool tap)
    {
        var pairing = new TapPairing();
        var taken = false;
        foreach (var e in heard)
        {
            switch (e)
            {
                case 'P':
                    pairing.Press();
                    break;
                case 'R':
                    pairing.Release();
                    break;
                case 'F':
                    pairing.Forget();
                    break;
                default:
                    taken = pairing.Take(windowSawIt: e == '!');
                    break;
            }
        }
        Assert.Equal(tap, taken);
    }
}
