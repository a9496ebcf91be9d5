/*
 * Supplies theory rows that begin with the database backend to run on. The two sealed attributes
 * fix the backend and leave the rows to their shared base, which reads them by reflection from the
 * test class. A theory carrying both attributes runs the same cases on both databases.
 */
using System.Reflection;
using Xunit.Sdk;

namespace AulaArcade.Server.Tests.Support;

public enum Backend { Sqlite, Postgres }

/// <summary>Runs a theory on a SQLite backend; with a member name, once per row of that member, the backend first.</summary>
public sealed class SqliteAttribute(string? memberName = null) : BackendDataAttribute(Backend.Sqlite, memberName);

/// <summary>The same on PostgreSQL (AULA_TEST_POSTGRES); the rows are reported skipped when it is not set.</summary>
public sealed class PostgresAttribute : BackendDataAttribute
{
    public PostgresAttribute(string? memberName = null) : base(Backend.Postgres, memberName)
    {
        // Checked while the attribute is constructed, so the variable must be set before then;
        // blank counts as unset.
        if (string.IsNullOrWhiteSpace(TestBackend.PostgresConnectionString))
            Skip = "No PostgreSQL to test against: set AULA_TEST_POSTGRES to a connection string of a user that may create databases " +
                "(\"Host=127.0.0.1;Port=55432;Username=aula_test;Password=aula_test;Database=postgres\" for the cluster that .ci/run starts), " +
                "or run .ci/run, which starts one and runs every test.";
    }
}

public abstract class BackendDataAttribute(Backend backend, string? memberName) : DataAttribute
{
    public override IEnumerable<object?[]> GetData(MethodInfo testMethod)
    {
        if (memberName is null)
        {
            yield return [backend];
            yield break;
        }
        var type = testMethod.DeclaringType!;
        // Single throws when the name matches nothing or an overloaded method.
        var member = type.GetMember(memberName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static).Single();
        // A method must take no parameters; a null value or rows of another type end in the
        // exception.
        var rows = member switch
        {
            PropertyInfo p => p.GetValue(null),
            FieldInfo f => f.GetValue(null),
            MethodInfo m => m.Invoke(null, null),
            _ => null,
        } as IEnumerable<object?[]> ?? throw new InvalidOperationException($"{memberName} must hold rows of object[]");
        // On SQLite a row [1, "a"] becomes [Backend.Sqlite, 1, "a"], so the test's first parameter
        // takes the backend.
        foreach (var row in rows) yield return [backend, .. row];
    }
}
