namespace Placeholder_Client; internal static class Placeholder { }
