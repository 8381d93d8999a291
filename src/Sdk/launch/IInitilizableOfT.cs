namespace Orvanto.Internal;

/// <summary>Starts one outside service client for a user and answers what the client reported (nothing on failure).</summary>
internal interface IInitilizable<T>
{
    GameTask<T> Initilize(string uuid);
}
