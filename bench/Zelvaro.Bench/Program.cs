namespace Zelvaro.Bench; static class Program { static void Main() { } }
