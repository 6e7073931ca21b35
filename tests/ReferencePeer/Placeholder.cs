namespace Placeholder_ReferencePeer; internal static class Placeholder { }
