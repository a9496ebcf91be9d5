/*
 * Creates the SQLite table DataProtectionKeys, one row per key with a generated id, a name and the
 * key as XML text; rolling back drops the table.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace AulaArcade.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class DataProtectionKeys : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Autoincrement keeps SQLite from giving a deleted row's Id to a later one: after row
            // 3 is deleted, the next is 4 even if 3 was the highest. FriendlyName and Xml may be
            // null.
            migrationBuilder.CreateTable(
                name: "DataProtectionKeys",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    FriendlyName = table.Column<string>(type: "TEXT", nullable: true),
                    Xml = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_DataProtectionKeys", x => x.Id);
                });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropping the table deletes the stored keys, and data protected with them becomes
            // unreadable unless they are kept elsewhere.
            migrationBuilder.DropTable(
                name: "DataProtectionKeys");
        }
    }
}
