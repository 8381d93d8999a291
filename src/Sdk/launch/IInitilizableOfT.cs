using Popforge.Platform;

namespace Orvanto.Internal;

/// <summary>Starts one outside service client for a user and answers what the client reported (nothing on failure).</summary>
public interface IInitilizable<T>
{
    GameTask<T> Initilize(string uuid);
}
