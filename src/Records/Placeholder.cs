namespace Placeholder_Records; internal static class Placeholder { }
