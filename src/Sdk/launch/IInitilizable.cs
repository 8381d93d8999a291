namespace Orvanto.Internal;

/// <summary>Starts one outside service client for a user; the task completes once the client is started.</summary>
internal interface IInitilizable
{
    GameTask Initilize(string uuid);
}
