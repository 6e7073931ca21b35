namespace Placeholder_Engine; internal static class Placeholder { }
