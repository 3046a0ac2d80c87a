using System.Text;
using Fallow.Engine.Platform;
using Newtonsoft.Json;

namespace Fallow.Game;

public partial class ScriptExecutor
{
    /// The four characters both parsers drop wherever they stand, inside names and numbers too.
    static bool Skipped(char c) => c is ' ' or '\n' or '\r' or '\t';

    /// One variable of a script's block: a name, the text put in its place, and the property kind the item
    /// properties window shows.
    public sealed class VariableData
    {
        public const string NoType = "no type";

        public enum Stage { Start = 0, VariableNameOrEnd = 1, VariableValue = 2, Type = 3 }

        public string? name;
        public string? value;
        public string? type;

        public VariableData() { }
        public VariableData(string? name, string? value, string? type) { this.name = name; this.value = value; this.type = type; }

        public VariableData Clone() => new(name, value, type);

        /// The variables of the block between the first "{" and the next "}" (a "}" inside a value or a type
        /// belongs to it). Text before the block is ignored; text after it is not read.
        public static List<VariableData> Parse(string script, string? scriptName = null)
        {
            var list = new List<VariableData>();
            var buffer = new StringBuilder();
            var stage = Stage.Start;
            string pendingName = "", pendingValue = "";
            string? pendingType = null;
            foreach (char c in script)
            {
                if (Skipped(c)) continue;
                switch (stage)
                {
                    case Stage.Start:
                        if (c == '{') stage = Stage.VariableNameOrEnd;
                        break;
                    case Stage.VariableNameOrEnd:
                        if (c == '}') return list;
                        if (c == '=') { pendingName = Take(buffer); stage = Stage.VariableValue; }
                        else buffer.Append(c);
                        break;
                    case Stage.VariableValue:
                        if (c == ';') { list.Add(new VariableData(pendingName, Take(buffer), NoType)); stage = Stage.VariableNameOrEnd; }
                        else if (c == ':') { pendingValue = Take(buffer); pendingType = null; stage = Stage.Type; }
                        else buffer.Append(c);
                        break;
                    case Stage.Type:
                        if (c == ';')
                        {
                            // A colon without a type text gives no type; the kind of the variable before does not
                            // carry over.
                            if (buffer.Length > 0) pendingType = Take(buffer);
                            list.Add(new VariableData(pendingName, pendingValue, pendingType));
                            stage = Stage.VariableNameOrEnd;
                        }
                        else buffer.Append(c);
                        break;
                }
            }
            Log.Error("No closing bracket in variables block" + Of(scriptName));
            return list;
        }

        static string Take(StringBuilder buffer)
        {
            var text = buffer.ToString();
            buffer.Clear();
            return text;
        }
    }

    /// One command of a script: the operation's name, its parameter texts followed by the time text, and while
    /// it runs the time it has left.
    public sealed class Command
    {
        public enum ParsingStage { FunctionName = 0, Parameters = 1, Colomn = 2, Time = 3 }

        public string?[] parameters = Array.Empty<string?>();
        public string? commandName;
        public string? time;
        public float timeToFinish;

        // The operation found for the name and parameter count; looked up once per command.
        [JsonIgnore] internal Operation? operation;
        [JsonIgnore] internal bool looked;

        public Command Clone() => new() { parameters = (string?[])parameters.Clone(), commandName = commandName, time = time, timeToFinish = timeToFinish };

        /// Run time is over.
        [JsonIgnore] public bool IsFinished => timeToFinish <= 0;

        /// Reads one piece of the command list (the text between two ";"). The time is the text after the colon
        /// up to the end of the piece, with the skipped characters dropped, so a blank before the ";" keeps it.
        public static Command Parse(string line)
        {
            var command = new Command();
            var parameters = new List<string?>();
            var buffer = new StringBuilder();
            var stage = ParsingStage.FunctionName;
            foreach (char c in line)
            {
                if (Skipped(c)) continue;
                switch (stage)
                {
                    case ParsingStage.FunctionName:
                        if (c == '(') { command.commandName = buffer.ToString(); buffer.Clear(); stage = ParsingStage.Parameters; }
                        else buffer.Append(c);
                        break;
                    case ParsingStage.Parameters:
                        if (c == ',' || c == ')')
                        {
                            parameters.Add(buffer.ToString());
                            buffer.Clear();
                            if (c == ')') stage = ParsingStage.Colomn;
                        }
                        else buffer.Append(c);
                        break;
                    case ParsingStage.Colomn:
                        if (c == ':') stage = ParsingStage.Time;
                        break;
                    case ParsingStage.Time:
                        buffer.Append(c);
                        break;
                }
            }
            if (stage == ParsingStage.Time && buffer.Length > 0) command.time = buffer.ToString();
            parameters.Add(command.time);
            command.parameters = parameters.ToArray();
            return command;
        }

        /// Puts variable values in place of parameters (the time text among them) equal to a variable's name.
        public void SetVariablesAndTime(List<VariableData> variables)
        {
            for (int i = 0; i < parameters.Length; i++) parameters[i] = Substitute(parameters[i], variables);
            time = Substitute(time, variables);
        }

        static string? Substitute(string? text, List<VariableData> variables)
        {
            if (text is null) return null;
            for (int i = 0; i < variables.Count; i++)
                if (string.Equals(variables[i].name, text, StringComparison.Ordinal)) return variables[i].value;
            return text;
        }

        /// Sets the run time from the time text: 0 without one. Answers false for a time text that is no number.
        public bool Reset()
        {
            if (string.IsNullOrEmpty(time)) { timeToFinish = 0; return true; }
            if (!TryNumber(time, out float t)) return false;
            timeToFinish = t;
            return true;
        }
    }

    /// A compiled script, or a running copy of one with its pause, position and running commands.
    public sealed class Script
    {
        public float delay;
        public int currentPosition;
        public string? scriptName;
        public List<Command> executingCommands = new();
        public List<VariableData> variables = new();
        public List<Command> commands = new();

        /// A fresh copy to run: its own commands and variables, nothing running, no pause, at the start.
        public Script Clone()
        {
            var copy = new Script { scriptName = scriptName, executingCommands = new List<Command>(commands.Count) };
            foreach (var v in variables) copy.variables.Add(v.Clone());
            foreach (var c in commands) copy.commands.Add(c.Clone());
            return copy;
        }

        /// No command running, none left to start, no pause.
        [JsonIgnore] public bool ScriptIsFinished => executingCommands.Count == 0 && currentPosition >= commands.Count && delay <= 0;

        /// One frame of the script: counts the pause down or starts the commands up to the next "Wait", then
        /// runs the commands that are running. A "Wait" ends the frame's step at once.
        public void Advance(ScriptExecutor executor, float delta)
        {
            if (delay > 0) delay -= delta;
            else
            {
                while (currentPosition < commands.Count)
                {
                    var command = commands[currentPosition++];
                    command.SetVariablesAndTime(variables);
                    if (!command.Reset())
                    {
                        executor.Fail(this, command);
                        continue;
                    }
                    if (command.commandName == WaitCommand)
                    {
                        delay = command.timeToFinish;
                        return;
                    }
                    executingCommands.Add(command);
                }
            }
            for (int i = 0; i < executingCommands.Count; i++)
            {
                var command = executingCommands[i];
                if (executor.Execute(this, command, delta)) command.timeToFinish -= delta;
                else executingCommands.RemoveAt(i--);
            }
            for (int i = executingCommands.Count - 1; i >= 0; i--)
                if (executingCommands[i].IsFinished) executingCommands.RemoveAt(i);
        }
    }

    static string Of(string? scriptName) => scriptName is null ? "" : " (script \"" + scriptName + "\")";
}
