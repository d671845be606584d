using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Development check of the developer logger: three logs a second apart through the silent form.</summary>
public sealed class BrimvaleLoggerTester : Component
{
    public const int Times = 3;

    public int Logged { get; private set; }

    protected override void Start() => StartCoroutine(LogThrice());

    private IEnumerator LogThrice()
    {
        for (int i = 0; i < Times; i++)
        {
            if (i > 0) yield return new WaitForSeconds(1f);
            BrimvaleLogger.Log(Developers.Torvik, Subjects.Others, "logger test " + (i + 1));
            Logged++;
        }
    }
}
