using Popforge.Services;

namespace Popforge.Game.Tests.Fixtures;

/// <summary>The local stand-ins of the outside services, put on a test's engine.</summary>
public static class TestServices
{
    /// <summary>
    /// Installs the stand-ins on <paramref name="engine"/>. The hosted analytics client answers its dependency
    /// check on a worker thread; here it answers at once, so the SDK's start-up takes the same frames however
    /// busy the machine is, and a run of frames is the same run every time.
    /// </summary>
    public static void Install(Engine engine)
    {
        LocalServices.Install(engine);
        LocalServices.Analytics(engine).AnswerOnWorkerThread = false;
    }
}
