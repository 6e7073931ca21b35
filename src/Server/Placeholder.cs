namespace Placeholder_Server; internal static class Placeholder { }
