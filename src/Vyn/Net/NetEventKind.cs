/*
 * Tags each socket event; Text and Binary both become "message" events.
 */
namespace Vyn.Runtime;

internal enum NetEventKind
{
    Open,
    Text,
    Binary,
    Error,
    Close,
}
